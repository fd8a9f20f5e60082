/*
 * Fills one workshop list entry from a data record and passes its button presses on to the scene's
 * constructor. InitButton must run before the entry shows anything: it finds the child widgets,
 * and the later refreshes write only to those it found. The record in data holds the current
 * rating and vote, and the text and button colours are redrawn from it after a change.
 */
using System.Globalization;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Workshop;

/// <summary>One entry of the workshop list: picture, title, author, date, rating and the vote controls.</summary>
public sealed class database_construction_button : Component
{
    public static readonly Color Neutral = Color.White;
    public static readonly Color VotedUp = new(0.2f, 0.8f, 0.3f, 1f);
    public static readonly Color VotedDown = new(0.9f, 0.2f, 0.2f, 1f);

    public DBButonData data = new();
    public constructor cons = null!;
    Text? _name, _creator, _date, _rating;
    Quorvix.Platform.Interface.Image? _ico, _plus, _minus;

    protected override void Awake()
    {
        cons = constructor.In(Scene);
        // Removal needs the server's admin token, which only a developer build holds.
        Owner.Find("remove")?.SetActive(false);
    }

    public void InitButton(DBButonData d)
    {
        // Stored first because ShowRating and CheckButtons below read data, not d.
        data = d;
        _name = Owner.Find("name")?.GetComponent<Text>();
        _creator = Owner.Find("creator")?.GetComponent<Text>();
        _date = Owner.Find("date")?.GetComponent<Text>();
        _ico = Owner.Find("ico")?.GetComponent<Quorvix.Platform.Interface.Image>();
        _rating = Owner.Find("rating/back/r")?.GetComponent<Text>();
        _plus = Owner.Find("rating/+")?.GetComponent<Quorvix.Platform.Interface.Image>();
        _minus = Owner.Find("rating/-")?.GetComponent<Quorvix.Platform.Interface.Image>();
        if (_name is not null) _name.Value = d.cons_name;
        if (_creator is not null) _creator.Value = d.creator_name;
        if (_date is not null) _date.Value = d.date_cretion;
        // An entry without picture bytes keeps whatever picture its object already has.
        if (_ico is not null && d.ico is not null) _ico.Picture = new Texture("workshop " + d.id, d.ico) { Repeat = false };
        ShowRating();
        CheckButtons();
    }

    public void CheckButtons()
    {
        // Only the sign of the vote counts: 1 colours plus, -1 colours minus, and 0 leaves both
        // neutral.
        if (_plus is not null) _plus.Color = data.vote > 0 ? VotedUp : Neutral;
        if (_minus is not null) _minus.Color = data.vote < 0 ? VotedDown : Neutral;
    }

    public void ChangeRating(int v)
    {
        // The same v is added to the total and kept as the vote: with a rating of 5, -1 shows 4
        // and lights minus.
        data.rating += v;
        ShowRating();
        data.vote = v;
        CheckButtons();
    }

    public Color PlusColor => _plus?.Color ?? Neutral;
    public Color MinusColor => _minus?.Color ?? Neutral;

    /// <summary>
    /// Changes nothing shown by itself; the entry goes along with the id, and ChangeRating is what
    /// updates it.
    /// </summary>
    public void RatingChange(int i) => cons.DBConstructionRatingChange(data.id, i, this);

    public void DownloadCreation() => cons.DownloadConstruction(data.id);

    public void ShareCreation() => cons.ShareCreationFromBase(data.id, data.ico);

    public void RemoveCration()
    {
        cons.RemoveBaseUnit(data.id);
        Scene.Destroy(Owner);
    }

    void ShowRating()
    {
        // Invariant formatting keeps the number's text the same under every system language.
        if (_rating is not null) _rating.Value = data.rating.ToString(CultureInfo.InvariantCulture);
    }
}

/*
 * Connects the workshop screens to the database client: methods called by the screens switch
 * windows and start requests, while others such as CreationSended, ListReady, Paint, Downloaded
 * and Failure show the outcome. Publishing runs from StartSend through GoToSending and Send to
 * CreationSended. Browsing starts in Open, which raises the wait shade; Paint adds the entries,
 * and ListReady lowers the shade and shows the list. Opening a screen sets Editor.state to Wait
 * and closing it sets Building again, so the two must stay paired. The list entries themselves are
 * scene objects under workshop_creations_list_root, not a collection held here.
 */
using System.Globalization;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;
using Quorvix.Game.Editor.Tools;

namespace Quorvix.Game.Editor.Workshop;

/// <summary>
/// The workshop screens: publishing the creation being edited, the paged list with its sorts, search
/// and votes, and downloading a listed creation into the editor. The service work is the
/// <see cref="database"/> client's.
/// </summary>
public sealed class WorkshopTool(constructor editor) : EditorTool(editor)
{
    public const string UserNameKey = "WorkshopUserName";
    public const int MinimumBlocks = 20;

    public string UserName { get; set; } = "";
    public string CreationName { get; set; } = "";
    public string? SendedId { get; private set; }
    public Quorvix.Platform.Images.Image? SendedIco { get; private set; }

    database Database => Editor.Owner.GetComponent<database>() ?? throw new InvalidOperationException("The interface root has no database.");

    Platform.Storage.SettingsStore Settings => GameServices.Of(Scene).Settings;

    // Publishing.

    public void StartSend()
    {
        Editor.addetive_panel.SetActive(false);
        Editor.constructor_gui.SetActive(false);
        Editor.workshop_gui.SetActive(true);
        Editor.state = ToolMode.Wait;
        // Ownership is tested before size, so a creation that fails both tests gets just the id
        // alert. With no current creation this first test passes and the block count, taken as 0,
        // raises the count alert.
        if (TestCreationByID(Editor.cloud.user_id)) Alert(Editor.workshop_id_allert);
        else if (TestCreationForBlocksCount(MinimumBlocks)) GoToSending();
        else Alert(Editor.workshop_count_allert);
        Play(SoundType.click);
    }

    /// <summary>True when a block of the current creation was placed by someone other than <paramref name="id"/>.</summary>
    public bool TestCreationByID(string id)
    {
        if (Editor.cur_creation is not { } cr) return false;
        foreach (obj_info info in cr.Owner.GetComponentsInChildren<obj_info>())
        {
            // The root block is nobody's: it comes with every new creation.
            if (!info.IsActiveAndEnabled || info.Owner == cr.root_cube_inst) continue;
            // One foreign block is enough, so the search stops at the first.
            if (info.user_id != id)
            {
                Log.Info($"Block {info.Owner.Name} was placed by another player");
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Counts the blocks in the saved record, not the scene objects. The limit is inclusive: with
    /// 20 required, 20 blocks pass and 19 fail. A missing creation or block list counts as 0.
    /// </summary>
    public bool TestCreationForBlocksCount(int count) => (Editor.cur_creation?.creation_data.blocks?.Count ?? 0) >= count;

    void Alert(SceneObject window)
    {
        window.SetActive(true);
        Play(SoundType.allert);
    }

    public void GoToSending()
    {
        Editor.workshop_send_window.SetActive(true);
        ShowSendMessage(null);
        // The user name is filled in from settings when an earlier Send stored one; otherwise
        // UserName and its field keep what they hold.
        if (Settings.HasKey(UserNameKey))
        {
            UserName = Settings.GetString(UserNameKey);
            Editor.workshop_username_input.Text = UserName;
        }
        // Unlike the user name, the title is reset from the current creation each time the window
        // opens, which drops a title typed earlier but not sent.
        CreationName = Editor.cur_creation?.creation_data.name ?? "";
        if (Editor.workshop_creationname_input is { } field) field.Text = CreationName;
    }

    public void Send()
    {
        // The server refuses these, and the player would only see a connection error.
        string user = UserName.Trim(), title = CreationName.Trim();
        if (user.Length == 0 || title.Length == 0)
        {
            ShowSendMessage(WorkshopTexts.NamesMissing);
            Play(SoundType.allert);
            return;
        }
        // Lengths are compared after trimming, so surrounding spaces do not count, and a text of
        // exactly MaxTextLength is accepted.
        if (user.Length > CreationInfo.MaxTextLength || title.Length > CreationInfo.MaxTextLength)
        {
            ShowSendMessage(WorkshopTexts.NameTooLong);
            Play(SoundType.allert);
            return;
        }
        if (Editor.cur_creation is not { } cr) return;
        // Stored only once both names have passed, so a refused name does not come back as the
        // suggestion in GoToSending.
        Settings.SetString(UserNameKey, user);
        Database.SendCreationToBase(cr.creation_data, user, title, ScreenCapture.GetScreenShoot(Scene));
        Log.Info("send");
        Editor.workshop_send_window.SetActive(false);
        Play(SoundType.click);
        // CancelSend is also the normal way back to building after a send. It hides the whole
        // workshop, which is why CreationSended and Failure must activate workshop_gui again to
        // show their result.
        CancelSend();
    }

    /// <summary>
    /// The number is an index into the language's worlds table, and null hides the line.
    /// GoToSending passes null so that a refusal from an earlier attempt is gone when the window
    /// reopens.
    /// </summary>
    void ShowSendMessage(int? text)
    {
        if (Editor.workshop_send_window.Find("info/window/message") is not { } line) return;
        line.SetActive(text is not null);
        if (text is int t && line.GetComponent<Text>() is { } label) label.Value = Editor.loc.cur_lang.worlds[t];
    }

    public void CancelSend()
    {
        Editor.constructor_gui.SetActive(true);
        Editor.workshop_gui.SetActive(false);
        Editor.workshop_send_window.SetActive(false);
        Editor.workshop_id_allert.SetActive(false);
        Editor.workshop_creation_sended_window.SetActive(false);
        Editor.workshop_count_allert.SetActive(false);
        Editor.touch_moved = true;
        Editor.state = ToolMode.Building;
        Play(SoundType.click);
    }

    public void CreationSended(string id, Quorvix.Platform.Images.Image picture)
    {
        SendedId = id;
        SendedIco = picture;
        // The cached catalogue lacks the new creation: the next opening fetches it afresh.
        ClearList();
        // The buttons and the client's search are reset together, so the list does not offer to
        // clear a search that is no longer in force.
        Editor.workshop_creations_list_serch_button.SetActive(true);
        Editor.workshop_creations_list_clear_serch_button.SetActive(false);
        Database.ClearSerch();
        Editor.workshop_creation_sended_window.SetActive(true);
        Editor.workshop_gui.SetActive(true);
    }

    // Browsing.

    public void Open()
    {
        Editor.addetive_panel.SetActive(false);
        Editor.constructor_gui.SetActive(false);
        Editor.workshop_gui.SetActive(true);
        // The shade stays up after this returns; ListReady lowers it on success and Failure on an
        // error.
        Editor.workshop_wait_shade.SetActive(true);
        Editor.state = ToolMode.Wait;
        Database.GetDataBaseCreations();
        Play(SoundType.click);
    }

    public void ListReady()
    {
        Editor.workshop_wait_shade.SetActive(false);
        Editor.workshop_creations_list_window.SetActive(true);
    }

    /// <summary>
    /// The pictures cover one page and are indexed from 0, while the catalogue is indexed from
    /// offset. With 10 pictures, an offset of 20 and 25 catalogue entries, a runs from 0 to 4 and
    /// shows entries 20 to 24. Entries are only added here, so the caller has to clear the previous
    /// page first.
    /// </summary>
    public void Paint(IReadOnlyList<Quorvix.Platform.Images.Image?> icos, IReadOnlyList<CreationInfo> catalogue, int offset)
    {
        SceneObject template = Editor.database_construction_button_template ?? throw new InvalidOperationException("constructor: no database_construction_button_template.");
        List<Vote> votes = Editor.cloud.saved_data.votes ?? [];
        DateTime now = DateTime.Now;
        for (int a = 0; a < icos.Count && offset + a < catalogue.Count; a++)
        {
            CreationInfo c = catalogue[offset + a];
            DateTime published = TaggedTime.ToLocal(c.date_creation);
            // Dated after this device's clock: not shown.
            if (published >= now) continue;
            SceneObject entry = Scene.Instantiate(template, Editor.workshop_creations_list_root);
            entry.SetActive(true);
            entry.GetComponent<database_construction_button>()!.InitButton(new DBButonData
            {
                cons_name = c.name,
                creator_name = c.creator_name,
                date_cretion = published.ToString("g", CultureInfo.CurrentCulture),
                ico = icos[a],
                id = c.creation_id,
                rating = c.rating,
                vote = RecordedVote(votes, c.creation_id),
            });
        }
    }

    /// <summary>
    /// Returns 0 when the player has no recorded vote for the id; if the id occurs more than once,
    /// the last record wins.
    /// </summary>
    static int RecordedVote(List<Vote> votes, string id)
    {
        int vote = 0;
        foreach (Vote v in votes)
            if (v.id == id) vote = v.vote;
        return vote;
    }

    /// <summary>
    /// Children without the button component are left out.
    /// </summary>
    public IEnumerable<database_construction_button> Entries =>
        Editor.workshop_creations_list_root.Children.Select(c => c.GetComponent<database_construction_button>()).OfType<database_construction_button>();

    public void ClearList()
    {
        // The children are copied before the loop, so destroying entries cannot disturb the
        // collection being walked.
        IReadOnlyList<SceneObject> shown = [.. Editor.workshop_creations_list_root.Children];
        for (int i = shown.Count - 1; i >= 0; i--) Scene.Destroy(shown[i]);
    }

    public void NextPage() => TurnPage(Database.NextPage);

    public void PrevPage() => TurnPage(Database.PrevPage);

    /// <summary>
    /// The old page is removed before the turn is requested because Paint appends: entries left in
    /// place would stand above the new ones.
    /// </summary>
    void TurnPage(Action turn)
    {
        Editor.workshop_wait_shade.SetActive(true);
        ClearList();
        turn();
        Play(SoundType.click);
    }

    /// <summary>
    /// The first flag picks the button, next or previous; the second shows or hides it.
    /// </summary>
    public void CheckNavButtons(bool next, bool visible) =>
        (next ? Editor.workshop_creations_next_button : Editor.workshop_creations_prev_button).SetActive(visible);

    /// <summary>
    /// Expects exactly "data" or "rating"; the comparison is case-sensitive.
    /// </summary>
    public void Sort(string t)
    {
        Editor.workshop_wait_shade.SetActive(true);
        ClearList();
        Play(SoundType.click);
        if (t == "data") Database.SortBase(BaseSortType.data);
        else if (t == "rating") Database.SortBase(BaseSortType.rating);
    }

    public void Close()
    {
        Editor.constructor_gui.SetActive(true);
        Editor.workshop_gui.SetActive(false);
        Editor.workshop_creations_list_window.SetActive(false);
        Editor.workshop_connection_error.SetActive(false);
        Editor.workshop_error_work.SetActive(false);
        Editor.touch_moved = true;
        Editor.state = ToolMode.Building;
        Play(SoundType.click);
    }

    public void ConnectionError() => Failure(Editor.workshop_connection_error);

    public void DatabaseWork() => Failure(Editor.workshop_error_work);

    void Failure(SceneObject window)
    {
        // A publication fails after its window has closed: the report needs the workshop shown again.
        Editor.workshop_gui.SetActive(true);
        Editor.state = ToolMode.Wait;
        Editor.workshop_wait_shade.SetActive(false);
        Editor.workshop_creations_list_window.SetActive(false);
        window.SetActive(true);
        Play(SoundType.click);
    }

    // Searching.

    public void OpenSearch()
    {
        Editor.workshop_creations_list_window.SetActive(false);
        Editor.database_serch_root.SetActive(true);
        Editor.database_serch_serch.SetActive(true);
        Editor.database_serch_query_empty_window.SetActive(false);
        // Clears the count and the show button left by the previous search, so old results cannot
        // be opened before a new count arrives through ResultsCount.
        Editor.database_serch_results_count_text.Value = "";
        Editor.database_serch_show_button.SetActive(false);
    }

    public void Find()
    {
        string query = Editor.database_serch_query_input.Text;
        if (string.IsNullOrEmpty(query))
        {
            Editor.database_serch_serch.SetActive(false);
            Editor.database_serch_query_empty_window.SetActive(true);
        }
        else Database.SerchFromBase(query);
    }

    public void ResultsCount(int c)
    {
        Editor.database_serch_results_count_text.Value = c.ToString(CultureInfo.InvariantCulture);
        // Without a match there is nothing to show, so the count reads 0 and the button stays
        // hidden.
        Editor.database_serch_show_button.SetActive(c > 0);
    }

    public void ShowResults()
    {
        Editor.workshop_creations_list_serch_button.SetActive(false);
        Editor.workshop_creations_list_clear_serch_button.SetActive(true);
        Editor.database_serch_root.SetActive(false);
        Editor.workshop_wait_shade.SetActive(true);
        ClearList();
        Database.SerchShowReslts();
    }

    /// <summary>
    /// Leaves the search window first, then empties the list and drops the client's search before
    /// Open requests the catalogue, so that request is made with no search in force.
    /// </summary>
    public void ClearSearch()
    {
        Editor.workshop_creations_list_serch_button.SetActive(true);
        Editor.workshop_creations_list_clear_serch_button.SetActive(false);
        CancelSearch();
        ClearList();
        Database.ClearSerch();
        Open();
    }

    public void CancelSearch()
    {
        Editor.workshop_creations_list_window.SetActive(true);
        Editor.database_serch_root.SetActive(false);
        Database.CanselSerch();
    }

    public void QueryEmptyClose()
    {
        Editor.database_serch_serch.SetActive(true);
        Editor.database_serch_query_empty_window.SetActive(false);
    }

    // Downloading and voting.

    public void Download(string id)
    {
        Editor.workshop_wait_shade.SetActive(true);
        Database.DownloadConstructionForPlay(id);
        Play(SoundType.click);
    }

    public void Downloaded(ConstructionSave record)
    {
        Editor.workshop_wait_shade.SetActive(false);
        // The editor is put back into its building state before the record is built into the
        // current creation. With no current creation the workshop still closes and the record is
        // dropped.
        Close();
        if (Editor.cur_creation is { } cr) Editor.CreateCreation(cr, record);
    }

    /// <summary>
    /// A vote is applied as a change to the rating, so reversing one has to undo the old vote as
    /// well as add the new. After a recorded 1, pressing down passes -1: the service and the entry
    /// both get -2, one step to cancel and one to count. The player's own record gets the plain -1,
    /// because the next press is compared with it.
    /// </summary>
    public void Vote(string id, int vote, database_construction_button entry)
    {
        List<Vote> votes = Editor.cloud.saved_data.votes ??= [];
        Vote? found = votes.FirstOrDefault(v => v.id == id);
        if (found is not null)
        {
            // Repeating the recorded vote changes nothing, so one player cannot push the rating
            // further by pressing again.
            if (found.vote == vote) return;
            Database.SetConstructionVote(new Vote { id = id, vote = 2 * vote });
            entry.ChangeRating(2 * vote);
            Editor.cloud.SetVote(new Vote { id = id, vote = vote });
            return;
        }
        // A first vote has nothing to cancel, so the same value goes to the service, the entry and
        // the player's record.
        Database.SetConstructionVote(new Vote { id = id, vote = vote });
        entry.ChangeRating(vote);
        Editor.cloud.SetVote(new Vote { id = id, vote = vote });
        Play(SoundType.click);
    }
}

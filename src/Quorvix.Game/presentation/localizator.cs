using Quorvix.Game;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>
/// Picks the language table once per run: the second table unless a table serves the device's
/// language (or <see cref="forse_lang"/> when <see cref="auto"/> is off); the last such table wins.
/// </summary>
public sealed class localizator : Component
{
    public bool auto = true;
    public SystemLanguage forse_lang = SystemLanguage.English;
    public Localisation[] localisations = [];
    public Localisation cur_lang = null!;

    // Chosen as soon as it exists, so texts and the catalogue that start after it read the right table.
    protected override void Awake()
    {
        if (localisations.Length < 2)
            throw new InvalidOperationException($"'{Owner.Name}': a localizator needs at least two language tables, it has {localisations.Length}.");
        SystemLanguage wanted = auto ? GameServices.Of(Scene).Language : forse_lang;
        cur_lang = localisations[1];
        foreach (Localisation table in localisations)
            if (table.lang == wanted) cur_lang = table;
    }
}

/*
 * Turns a locale string into a SystemLanguage in two steps: the environment overloads pick one
 * variable's value, and FromLocale parses it down to a language code and looks that up. Reading
 * variables through a delegate lets a caller supply values without touching the process
 * environment. Nothing is cached, so each call reads the variables again, and anything
 * unrecognised comes back as Unknown rather than as an exception.
 */
namespace Quorvix.Game.Presentation;

/// <summary>The operating system's language, from the POSIX locale variables.</summary>
public static class DeviceLanguage
{
    /// <summary>
    /// Keys match in any letter case. Chinese has no entry because its result depends on the
    /// region, which FromLocale checks before this lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    public static SystemLanguage FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>Messages follow LC_ALL, then LC_MESSAGES, then LANG: the first one set decides.</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> variable)
    {
        // An empty value counts as unset and the search moves on. A non-empty one ends it even if
        // it maps to Unknown: LC_ALL=C with LANG=ru_RU gives Unknown, not Russian.
        foreach (string name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            if (variable(name) is { Length: > 0 } value) return FromLocale(value);
        return SystemLanguage.Unknown;
    }

    /// <summary>"ru_RU.UTF-8", "pt_BR", "zh_TW.Big5@euro" and the like; "C" and "POSIX" name no language.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        // Cuts at whichever of the two marks comes first, so "zh_TW.Big5@euro" is cut at index 5,
        // leaving "zh_TW".
        int end = locale.IndexOfAny(['.', '@']);
        string name = end < 0 ? locale : locale[..end];
        string[] parts = name.Split('_', '-');
        // Split returns at least one element even for an empty string, so this index is valid.
        string language = parts[0];
        string region = parts.Length > 1 ? parts[1] : "";
        // A missing or other region, as in "zh" or "zh_CN", falls to Simplified.
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
            return region.ToUpperInvariant() is "TW" or "HK" or "MO" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        // The region plays no part here: "pt_BR" and "pt_PT" both give Portuguese.
        return ByIsoCode.GetValueOrDefault(language, SystemLanguage.Unknown);
    }
}

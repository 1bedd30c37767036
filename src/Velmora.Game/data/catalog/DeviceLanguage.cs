/*
 * Turns the desktop's user-interface culture into one SystemLanguage value, and that value into a
 * country name. The current property takes the override when one is set; otherwise FromCulture
 * maps the culture's language code. CountryOf then uses the enum's number as an index into the
 * country table, so the enum and the table have to stay in step. GameData uses both results: the
 * enum member's name is matched against its language entries, and the country name becomes its
 * systemCountry.
 */
using System.Globalization;

namespace Velmora.Game;

/// <summary>The languages a device can report, in the platform's order.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Order and spelling both matter here: the number picks the country, and
    /// GameData.systemLanguage compares the member's ToString() text with the language entries by
    /// exact, case-sensitive match. Inserting or renaming a member affects those lookups.
    /// </summary>
    Afrikaans = 0, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian,
    Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian,
    Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese,
    /// <summary>
    /// These three have the values 40, 41 and 42, past the 40 country names, so CountryOf answers
    /// "World" for them.
    /// </summary>
    ChineseSimplified, ChineseTraditional, Unknown,
}

/// <summary>The device's language, read from the desktop's user-interface culture.</summary>
public static class DeviceLanguage
{
    /// <summary>
    /// Indexed by the number of the SystemLanguage member: English is 10, and entry 10 is
    /// "United-States". A new name must go at the same position as its language.
    /// </summary>
    static readonly string[] s_countries =
    [
        "South-Africa", "Bahrain", "World", "Belarus", "Bulgaria", "Spain", "China", "Czech-Republic", "Denmark",
        "Netherlands", "United-States", "Estonia", "Faroes", "Finland", "France", "Germany", "Greece", "Israel",
        "Hungary", "Iceland", "Indonesia", "Italy", "Japan", "South-Korea", "Latvia", "Lithuania", "Norway",
        "Poland", "Portugal", "Romania", "Russia", "Croatia", "Slovakia", "Slovenia", "Spain", "Sweden",
        "Thailand", "Turkey", "Ukraine", "Vietnam",
    ];

    /// <summary>Tests and tools may fix the language the device reports.</summary>
    internal static SystemLanguage? overrideLanguage;

    /// <summary>The language the device is set to; <see cref="SystemLanguage.Unknown"/> when it is none of the list.</summary>
    public static SystemLanguage current => overrideLanguage ?? FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>The country name of a device language; "World" for any language past the list.</summary>
    public static string CountryOf(SystemLanguage language)
    {
        int i = (int)language;
        // The unsigned cast turns a negative number into a very large one, so a single comparison
        // rejects values below zero as well as those past the end.
        return (uint)i < (uint)s_countries.Length ? s_countries[i] : "World";
    }

    /// <summary>
    /// Only the language code decides, so en-US and en-GB both give English; Chinese alone also
    /// looks at the rest of the culture name.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        string name = culture.Name;
        switch (culture.TwoLetterISOLanguageName)
        {
            case "af": return SystemLanguage.Afrikaans;
            case "ar": return SystemLanguage.Arabic;
            case "eu": return SystemLanguage.Basque;
            case "be": return SystemLanguage.Belarusian;
            case "bg": return SystemLanguage.Bulgarian;
            case "ca": return SystemLanguage.Catalan;
            case "zh":
                // Script or region selects the variant: zh-Hant and zh-TW give ChineseTraditional,
                // while zh-CN and plain zh fall through to ChineseSimplified.
                return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                    || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase)
                    ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
            case "cs": return SystemLanguage.Czech;
            case "da": return SystemLanguage.Danish;
            case "nl": return SystemLanguage.Dutch;
            case "en": return SystemLanguage.English;
            case "et": return SystemLanguage.Estonian;
            case "fo": return SystemLanguage.Faroese;
            case "fi": return SystemLanguage.Finnish;
            case "fr": return SystemLanguage.French;
            case "de": return SystemLanguage.German;
            case "el": return SystemLanguage.Greek;
            case "he": return SystemLanguage.Hebrew;
            case "hu": return SystemLanguage.Hungarian;
            case "is": return SystemLanguage.Icelandic;
            case "id": return SystemLanguage.Indonesian;
            case "it": return SystemLanguage.Italian;
            case "ja": return SystemLanguage.Japanese;
            case "ko": return SystemLanguage.Korean;
            case "lv": return SystemLanguage.Latvian;
            case "lt": return SystemLanguage.Lithuanian;
            case "nb" or "nn" or "no": return SystemLanguage.Norwegian;
            case "pl": return SystemLanguage.Polish;
            case "pt": return SystemLanguage.Portuguese;
            case "ro": return SystemLanguage.Romanian;
            case "ru": return SystemLanguage.Russian;
            // Three codes share one member, so each of them leads to "Croatia" in CountryOf.
            case "sr" or "hr" or "bs": return SystemLanguage.SerboCroatian;
            case "sk": return SystemLanguage.Slovak;
            case "sl": return SystemLanguage.Slovenian;
            case "es": return SystemLanguage.Spanish;
            case "sv": return SystemLanguage.Swedish;
            case "th": return SystemLanguage.Thai;
            case "tr": return SystemLanguage.Turkish;
            case "uk": return SystemLanguage.Ukrainian;
            case "vi": return SystemLanguage.Vietnamese;
            // Also reached by the invariant culture, whose code is "iv".
            default: return SystemLanguage.Unknown;
        }
    }
}

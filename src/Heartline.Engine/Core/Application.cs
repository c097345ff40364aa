using System.Globalization;

namespace Heartline.Engine;

/// <summary>The platform's system-language codes.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Each number is written out, so reordering entries does not change a code. FromCulture
    /// answers Chinese text with 40 or 41, not the general 6.
    /// </summary>
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
    Hindi = 43,
}

/// <summary>What makes the player's device vibrate: a phone's motor, a gamepad's rumble.</summary>
public interface IVibrationDevice
{
    /// <summary>Something that can vibrate is there now (a gamepad may come and go).</summary>
    bool CanVibrate { get; }

    /// <summary>One short vibration, the platform's default.</summary>
    void Vibrate();
}

/// <summary>The running application: quit, frame rate, language, pause state, vibration.</summary>
public static class Application
{
    private static ApplicationState W => EngineWorld.Current.app;

    public static bool QuitRequested => W.QuitRequested;
    public static int TargetFrameRate { get => W.TargetFrameRate; set => W.TargetFrameRate = value; }
    public static bool IsPaused => W.IsPaused;
    public static int VibrationCount => W.VibrationCount;
    /// <summary>The host's vibration device; none in tests and headless runs.</summary>
    public static IVibrationDevice? VibrationDevice { get => W.VibrationDevice; set => W.VibrationDevice = value; }
    /// <summary>Whether a vibration would be felt now: the host has a device and something on it can vibrate.</summary>
    public static bool CanVibrate => W.VibrationDevice is { CanVibrate: true };
    /// <summary>Tests and the host may set the language; otherwise it is read from the OS locale.</summary>
    public static SystemLanguage? LanguageOverride { get => W.LanguageOverride; set => W.LanguageOverride = value; }

    public static event Action? Quitting
    {
        add => W.Quitting += value;
        remove => W.Quitting -= value;
    }

    /// <summary>
    /// Nothing is cached: a new override or a changed UI culture shows on the next read, and a null
    /// override returns to the locale.
    /// </summary>
    public static SystemLanguage SystemLanguage => LanguageOverride ?? FromCulture(CultureInfo.CurrentUICulture);

    public static void Quit()
    {
        var w = W;
        if (w.QuitRequested) return;
        w.QuitRequested = true;
        w.Quitting?.Invoke();
    }

    public static void Vibrate()
    {
        var w = W;
        w.VibrationCount++;
        w.VibrationDevice?.Vibrate();
    }

    /// <summary>The host calls this when the window loses or regains focus.</summary>
    public static void SetPaused(bool paused)
    {
        var w = W;
        if (w.IsPaused == paused) return;
        w.IsPaused = paused;
        EngineWorld.Current.NotifyApplicationPause(paused);
    }

    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        // Chinese is settled before the switch because the two-letter code "zh" cannot tell the
        // scripts apart; the full name can. "zh-Hant" and "zh-TW" give ChineseTraditional, "zh-CN"
        // and plain "zh" give ChineseSimplified.
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseTraditional;
            return SystemLanguage.ChineseSimplified;
        }
        // The region is ignored here: "pt-BR" and "pt-PT" both arrive as "pt". A language without
        // a two-letter code yields a longer one and takes the default arm.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.English, // invariant or unknown locales run in English
        };
    }
}

internal sealed class ApplicationState
{
    public bool QuitRequested, IsPaused;
    public int TargetFrameRate = -1;
    public int VibrationCount;
    public IVibrationDevice? VibrationDevice;
    public SystemLanguage? LanguageOverride;
    public Action? Quitting;
}

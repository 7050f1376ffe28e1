using Tavrik.Engine;

namespace Game.Core.Options;

/// <summary>
/// The player's comfort and layout options, kept in the stored settings (0 off, 1 on; all off by
/// default, so that the game plays as designed until one is chosen).
/// </summary>
public static class ComfortSettings
{
    /// <summary>The strike's white-and-black flash becomes a soft dim; the signal pops in without shaking the screen.</summary>
    public const string REDUCED_FLASH = "ReducedFlash";
    /// <summary>After the first exchange of a run, the stage banner and the show-off are shorter.</summary>
    public const string QUICK_DUELS = "QuickDuels";
    /// <summary>Two players side by side: both halves upright and stacked, player 1 at the bottom.</summary>
    public const string DESK_LAYOUT = "DeskLayout";

    /// <summary>With quick duels, the show-off begins this long after an exchange starts (instead of 4 s)…</summary>
    public const float QuickShowOffStart = DuelPace.QuickShowOffStart;
    /// <summary>…and lasts this long (instead of 3.3 s).</summary>
    public const float QuickShowOffLength = DuelPace.QuickShowOffLength;

    public static bool ReducedFlash
    {
        get => Get(REDUCED_FLASH);
        set => Set(REDUCED_FLASH, value);
    }

    public static bool QuickDuels
    {
        get => Get(QUICK_DUELS);
        set => Set(QUICK_DUELS, value);
    }

    public static bool DeskLayout
    {
        get => Get(DESK_LAYOUT);
        set => Set(DESK_LAYOUT, value);
    }

    public static bool Get(string key) => Runtime.Current.Prefs.GetInt(key, 0) != 0;

    public static void Set(string key, bool on) => Runtime.Current.Prefs.SetInt(key, on ? 1 : 0);
}

namespace Localize;

/// <summary>The languages a player can pick. The numbers are stored in the settings, so they are fixed.</summary>
public enum EnumLangaugeSetting
{
    English = 1,
    Japanese = 2,
}

/// <summary>
/// The ids of the game's screen texts: one row each in the text table. The numbers are the table's id column
/// and the names are what text bindings on the screens refer to, so both are fixed (spelling included).
/// </summary>
public enum EnumLocalizeName
{
    Battle_Paused_GamePausedText = 1,
    Battle_Paused_MainMenuButton = 2,
    Battle_Paused_ResumeButtton = 3,
    Battle_Miss_TryAgainButton = 4,
    Battle_GameOver_NoneStageClearedText = 5,
    Battle_GameOver_StageClearedText = 6,
    Battle_P2_Hint = 7,
    Battle_P1_Hint = 8,
    Battle_2P_ReadyButton = 9,
    Battle_2P_PlayAgainText = 10,
    Battle_2P_ExitButton = 11,
    Battle_GameOver_EnemiesDefeatedText = 12,
    Menu_Leaderboard_HeaderText = 13,
    Menu_EndlessButton = 14,
    Menu_Settings_HeaderText = 15,
    Menu_Settings_LanguageText = 16,
    Menu_Settings_EnglishButton = 17,
    Menu_Settings_JapaneseButton = 18,
    Menu_Rule_Text = 19,
    Setting_How_To_Play = 20,
    Setting_Privacy_Policy = 21,
    Setting_Rule_How_To_Play = 22,
    Battle_Ad_Video_Failed = 23,
    Battle_Ad_Video_Continue = 24,
}

/// <summary>
/// The two-letter ISO 639 language codes in the standard's order of languages by English name,
/// the withdrawn codes (IW, IN, JI, JW, MO, SH) included. Kept for future table columns; nothing reads it yet.
/// </summary>
public enum EnumISOLanguage
{
    AB, AA, AF, SQ, AM, AR, HY, AS, AY, AZ,
    BA, EU, BN, DZ, BH, BI, BR, BG, MY, BE,
    KM, CA, ZH, CO, HR, CS, DA, NL, EN, EO,
    ET, FO, FJ, FI, FR, FY, GL, KA, DE, EL,
    KL, GN, GU, HA, IW, HI, HU, IS, IN, IA,
    IE, IK, GA, IT, JA, JW, KN, KS, KK, RW,
    KY, RN, KO, KU, LO, LA, LV, LN, LT, MK,
    MG, MS, ML, MT, MI, MR, MO, MN, NA, NE,
    NO, OC, OR, OM, PS, FA, PL, PT, PA, QU,
    RM, RO, RU, SM, SG, SA, GD, SR, SH, ST,
    TN, SN, SD, SI, SS, SK, SL, SO, ES, SU,
    SW, SV, TL, TG, TA, TT, TE, TH, BO, TI,
    TO, TS, TR, TK, TW, UK, UR, UZ, VI, VO,
    CY, WO, XH, JI, YO, ZU,
}

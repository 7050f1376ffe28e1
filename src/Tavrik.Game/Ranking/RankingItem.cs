using System.Globalization;
using Game.Infra.Utility;
using Game.Scenes;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Ranking;

/// <summary>
/// One row of a ranking: the place, the name, the score and the flag. Names come from other players,
/// so they are drawn as plain text, cleaned and cut to the name limit.
/// </summary>
public sealed class RankingItem : Component
{
    // ---- set up with the row's template ---------------------------------------------------------
    public required Text? rank { get; set; }
    public required Text? rankName { get; set; }
    public required Text? rankScore { get; set; }
    public required Image? countryCode { get; set; }
    /// <summary>The row's background, and the round seal behind the place.</summary>
    public required Image? background { get; set; }
    public required Image? seal { get; set; }

    /// <summary>The row stands for the player's own latest entry.</summary>
    public bool IsOwn { get; private set; }

    public void SetRank(int rankNo)
    {
        if (rank is not null) rank.Content = PlaceText(rankNo);
        if (seal is not null) seal.Color = SealColor(rankNo);
    }

    /// <summary>
    /// The place as the seal shows it: whole up to 9,999; past that, in thousands or millions in
    /// English ("12k.", "1.2M.") and in ten-thousands in Japanese ("1万位"), cut down, so that the
    /// player's own place deep in a large ranking fits the seal.
    /// </summary>
    public static string PlaceText(int place)
    {
        if (place < 10_000) return LocalizeManager.TextOf(EnumLocalizeName.Menu_Leaderboard_RankText, place.ToString(CultureInfo.InvariantCulture));
        // Japanese counts large numbers in ten-thousands (万), English in thousands and millions.
        var number = LocalizeManager.GetNowSetting() == EnumLangaugeSetting.Japanese ? (place / 10_000).ToString(CultureInfo.InvariantCulture)
            : place < 1_000_000 ? (place / 1_000).ToString(CultureInfo.InvariantCulture)
            : (place / 100_000 / 10.0).ToString("0.0", CultureInfo.InvariantCulture);
        return LocalizeManager.TextOf(place < 1_000_000 ? EnumLocalizeName.Menu_Leaderboard_RankThousandsText : EnumLocalizeName.Menu_Leaderboard_RankMillionsText, number);
    }

    public void SetRankName(string? rankerName)
    {
        if (rankName is null) return;
        rankName.RichText = false;
        rankName.Content = SafeName.Shown(rankerName, Runtime.Glyphs);
    }

    public void SetRankScore(int score)
    {
        if (rankScore is not null) rankScore.Content = score.ToString(CultureInfo.InvariantCulture);
    }

    public void SetPlayerCountry(string? code)
    {
        if (countryCode is not null) countryCode.Sprite = Country.GetFlag(code);
    }

    /// <summary>Alternate rows take a deeper paper tone, so that a long list reads line by line.</summary>
    public void SetStripe(bool deeper)
    {
        if (background is not null && !IsOwn) background.Color = deeper ? new Color(0.9f, 0.86f, 0.8f) : Color.White;
    }

    /// <summary>Draws the row in the game's red, with paper-coloured texts.</summary>
    public void MarkOwn()
    {
        IsOwn = true;
        if (background is not null)
        {
            background.Sprite = Art.Get("UI/RowRed");
            background.Color = Color.White;
        }
        // Paper on red, with the ink outline that keeps it readable while the overlay pulses.
        foreach (var text in new[] { rankName, rankScore })
        {
            if (text is null) continue;
            text.Color = Palette.Paper;
            text.OutlineColor = Palette.Ink;
            text.OutlineWidth = 3;
        }
    }

    public void Show() => this.SetActive(true);

    public void Hide() => this.SetActive(false);

    // Gold, silver and bronze for the first three places, paper for the rest.
    private static Color SealColor(int place) => place switch
    {
        1 => Palette.Gold,
        2 => Color.Hex("#C9CED6"),
        3 => Color.Hex("#D08A52"),
        _ => Color.Hex("#E3D3B4"),
    };
}

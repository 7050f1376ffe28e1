/*
 * Gives house ads the game's look through one IHouseAdLook object, which GameLook.Apply puts in
 * the runtime's services. Colours and builders forward to Palette and Art, so a change there
 * reaches the ads too. The builders take plain strings, which are not bound to the language as
 * Art's EnumLocalizeName overloads are. To follow a language switch, a caller therefore subscribes
 * with WhenLanguageChanges and reads Texts again, which builds its words anew on each read.
 */
using Game.Platform;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scenes;

/// <summary>The game's palette, its <see cref="Art"/> builders and the ads' words from its text table, lent to a network's house ads.</summary>
public sealed class GameHouseAdLook : IHouseAdLook
{
    public Color Ink => Palette.Ink;
    public Color Paper => Palette.Paper;
    public Color Gold => Palette.Gold;

    public Button RoundButton(GameObject parent, string name, string icon, float x, float y, float size = 190) =>
        Art.RoundButton(parent, name, icon, x, y, size);

    public Button LabelButton(GameObject parent, string name, string picture, string label, float x, float y, float width = 640, float height = 160, float fontSize = 60) =>
        Art.LabelButton(parent, name, picture, label, x, y, width, height, fontSize);

    public Text Title(GameObject parent, string name, string content, float size, Color color, float outline = 6) =>
        Art.Title(parent, name, content, size, color, outline);

    public void SayBrowserFailed(Runtime runtime, string url) => ScreenNote.Show(runtime, LocalizeManager.TextOf(EnumLocalizeName.Menu_Note_NoBrowser, url));

    /// <summary>
    /// The house ads' words from the text table, in the game's language (the device's before one is
    /// chosen); where the table cannot be read, the English words.
    /// </summary>
    public AdTexts Texts
    {
        get
        {
            try
            {
                // Only a probe, its result is dropped: a table that cannot be read throws here,
                // before any single text is looked up.
                _ = LocalizeManager.GetNowSetting();
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
            {
                // Covers the listed exception types only; any other exception goes on to the
                // caller.
                return AdTexts.English;
            }
            string T(EnumLocalizeName id, string fallback)
            {
                var text = LocalizeManager.TextOf(id);
                // TextOf marks a missing entry by returning NO_ID_TEXT, so one untranslated word
                // falls back to English while the rest stay in the game's language.
                return text == LocalizeManager.NO_ID_TEXT ? fallback : text;
            }
            string[] Lines(EnumLocalizeName id, string[] fallback)
            {
                var text = LocalizeManager.TextOf(id);
                // One table entry holds several lines: "A\nB" becomes two items. The number of
                // captions thus follows the table, not the English list. Banner needs at least two
                // lines: "A\nB\nC" gives (A, B), while "A" alone gives the whole English pair.
                return text == LocalizeManager.NO_ID_TEXT ? fallback : text.Split('\n');
            }
            (string, string) Banner(EnumLocalizeName id, (string, string) fallback) =>
                Lines(id, [fallback.Item1, fallback.Item2]) is [var title, var line, ..] ? (title, line) : fallback;
            var en = AdTexts.English;
            return new AdTexts
            {
                AdLabel = T(EnumLocalizeName.Ad_Label, en.AdLabel),
                CloseIn = T(EnumLocalizeName.Ad_CloseIn, en.CloseIn),
                RewardIn = T(EnumLocalizeName.Ad_RewardIn, en.RewardIn),
                RewardEarned = T(EnumLocalizeName.Ad_RewardEarned, en.RewardEarned),
                BackToGame = T(EnumLocalizeName.Ad_BackToGame, en.BackToGame),
                WatchToEnd = T(EnumLocalizeName.Ad_WatchToEnd, en.WatchToEnd),
                ConfirmTitle = T(EnumLocalizeName.Ad_ConfirmTitle, en.ConfirmTitle),
                ConfirmBody = T(EnumLocalizeName.Ad_ConfirmBody, en.ConfirmBody),
                Resume = T(EnumLocalizeName.Ad_ResumeButton, en.Resume),
                CloseVideo = T(EnumLocalizeName.Ad_CloseVideoButton, en.CloseVideo),
                StorePage = T(EnumLocalizeName.Ad_StorePageButton, en.StorePage),
                Headline = T(EnumLocalizeName.Ad_Headline, en.Headline),
                Body = T(EnumLocalizeName.Ad_Body, en.Body),
                VideoCaptions = Lines(EnumLocalizeName.Ad_VideoCaptions, en.VideoCaptions),
                BannerLines = [Banner(EnumLocalizeName.Ad_BannerFirst, en.BannerLines[0]), Banner(EnumLocalizeName.Ad_BannerSecond, en.BannerLines[1])],
                BannerButton = T(EnumLocalizeName.Ad_BannerButton, en.BannerButton),
            };
        }
    }

    /// <summary>
    /// The caller owns the returned object and must dispose it to stop the calls; until then the
    /// observer stays registered and keeps the callback reachable.
    /// </summary>
    public IDisposable WhenLanguageChanges(Action changed)
    {
        var observer = new LanguageObserver(changed);
        LocalizeManager.AddObserver(observer);
        return observer;
    }

    private sealed class LanguageObserver(Action changed) : ILocalizeObserver, IDisposable
    {
        public void OnUpdateLanguageSetting() => changed();

        /// <summary>
        /// Removes the same instance that was added, so each subscription ends on its own.
        /// </summary>
        public void Dispose() => LocalizeManager.RemoveObserver(this);
    }
}

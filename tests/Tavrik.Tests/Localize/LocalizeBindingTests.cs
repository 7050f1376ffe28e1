/*
 * Checks the components that tie a Text to an entry of the text table and follow language
 * switches. Two theories run the same steps for each controller class in Kinds, using
 * LocalizeFixture's small table. They follow a binding through its life: it looks its text up when
 * bound, redraws when LocalizeManager announces a switch, catches up when a hidden object is
 * shown, and leaves the manager's observers when destroyed. The last test covers a binding added
 * to an object that has no Text.
 */
using Game.Infra.Localize;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Localization;

public class LocalizeBindingTests
{
    public static TheoryData<string> Kinds => new()
    {
        nameof(TextLocalizeController), nameof(TextMeshLocalizeController),
        nameof(RichTextLocalizeController), nameof(RichTextScreenLocalizeController),
    };

    /// <summary>
    /// Turns the name from the theory data into a generic call. The last arm takes any other name,
    /// so a class added to Kinds needs its own arm here or RichTextScreenLocalizeController is
    /// tested in its place.
    /// </summary>
    private static LocalizeControllerBase Bind(string kind, Text text, string textName) => kind switch
    {
        nameof(TextLocalizeController) => text.BindLocalized<TextLocalizeController>(textName),
        nameof(TextMeshLocalizeController) => text.BindLocalized<TextMeshLocalizeController>(textName),
        nameof(RichTextLocalizeController) => text.BindLocalized<RichTextLocalizeController>(textName),
        _ => text.BindLocalized<RichTextScreenLocalizeController>(textName),
    };

    /// <summary>
    /// Starts with empty content, so whatever the label shows later came from its binding.
    /// </summary>
    private static Text Label(GameObject parent, string name, float y)
    {
        var t = UiFactory.Text(parent, name, "", 48, Color.White);
        t.Transform.Place(540, y, 900, 200);
        return t;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_switch_redraws_visible_texts_at_once_and_hidden_ones_when_they_are_shown(string kind)
    {
        // A single string selects the constructor that takes a system language and writes the
        // three standard rows, not the one that takes a table.
        using var f = new LocalizeFixture("English");
        var canvas = Canvas.Create("Screen", 0).GameObject;
        var menu = Label(canvas, "Endless", 400);
        Bind(kind, menu, "Menu_EndlessButton");
        var popup = new GameObject("Popup", canvas);
        // Hidden before the notice is bound, so that binding has not been active yet and only the
        // menu's counts as an observer below.
        popup.SetActive(false);
        var notice = Label(popup, "Notice", 900);
        Bind(kind, notice, "Battle_Miss_TryAgainButton");
        f.Host.Tick();
        Assert.Contains("Endless", f.Host.Draw().Texts);
        Assert.Equal(1, LocalizeManager.ObserverCount);

        LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese);
        // No tick comes between the switch and the draw: visible texts must change within
        // ChangeSetting itself.
        Assert.Contains("エンドレス", f.Host.Draw().Texts);
        Assert.DoesNotContain("Endless", f.Host.Draw().Texts);

        popup.SetActive(true);
        Assert.Equal("早すぎ！\nもう一度", notice.Content);
        // Draw gives one string per line, so the notice's line break makes two entries.
        Assert.Equal(["エンドレス", "早すぎ！", "もう一度"], f.Host.Draw().Texts);

        // Gone from the screen means gone from the manager; later switches leave it alone.
        popup.Destroy();
        LocalizeManager.ChangeSetting(EnumLangaugeSetting.English);
        Assert.Equal(1, LocalizeManager.ObserverCount);
        Assert.Equal("Endless", menu.Content);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_binding_shows_error_for_an_unknown_name_and_keeps_a_name_changed_in_code(string kind)
    {
        using var f = new LocalizeFixture("English");
        var canvas = Canvas.Create("Screen", 0).GameObject;
        var typo = Label(canvas, "Typo", 300);
        // Misspelled on purpose, with one s missing.
        Bind(kind, typo, "Menu_EndlesButton");
        var notice = Label(canvas, "Notice", 900);
        var binding = Bind(kind, notice, "Battle_Miss_TryAgainButton");
        Assert.Equal("error: no id", typo.Content);

        binding.ChangeTextName(EnumLocalizeName.Battle_Ad_Video_Continue);
        Assert.Equal("Watch to continue", notice.Content);
        LocalizeManager.ChangeSetting(EnumLangaugeSetting.Japanese);
        Assert.Equal("見て続ける", notice.Content);
        // Hiding and showing makes the binding look its text up again; it must use the name set in
        // code, not the one it was bound with.
        notice.GameObject.SetActive(false);
        notice.GameObject.SetActive(true);
        Assert.Equal("見て続ける", notice.Content);
        Assert.Equal("error: no id", typo.Content);
    }

    [Fact]
    public void A_binding_on_an_object_without_a_text_brings_its_own()
    {
        using var f = new LocalizeFixture("Japanese");
        var go = new GameObject("Bare", Canvas.Create("Screen", 0).GameObject);
        var binding = go.AddComponent(new TextLocalizeController { textName = "Menu_EndlessButton" });
        Assert.Same(go.GetComponent<Text>(), binding.GetText());
        Assert.Equal("エンドレス", binding.GetText().Content);
    }
}

/*
 * Supplies the steps of a timed waiting overlay to its Loading base. Loadings holds for Seconds,
 * Central grows the dots in LoadingText, and UnShowing and UnInitialize switch off the canvas and
 * the content.
 */
using System.Collections;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>The waiting overlay: a row of dots that grows, for a number of seconds or until hidden.</summary>
public sealed class SimpleIntervalLoading : Loading
{
    public required Canvas? Canvas { get; set; }
    public required GameObject? Content { get; set; }
    public required Text? LoadingText { get; set; }
    public required int TextLimit { get; set; } = 3;
    public required float DotInterval { get; set; } = 0.35f;
    public float Seconds { get; set; }
    public override Canvas? MainCanvas => Canvas;

    public void SetWaitSeconds(float sec) => Seconds = sec;

    protected override void Initialize()
    {
        if (LoadingText is not null) LoadingText.Content = "";
        Content?.SetActive(true);
    }

    protected override IEnumerator Showing()
    {
        yield return null;
    }

    protected override IEnumerator Loadings()
    {
        // Seconds is read only when this step runs, so SceneChangerManager.IntervalLoading sets it
        // before calling StartLoading.
        yield return Wait.Seconds(Seconds);
    }

    protected override IEnumerator UnShowing()
    {
        // The layer stays off until the next scene change switches it on again.
        Canvas?.GameObject.SetActive(false);
        yield return null;
    }

    protected override void UnInitialize()
    {
        Content?.SetActive(false);
        if (LoadingText is not null) LoadingText.Content = "";
    }

    protected override IEnumerator Central()
    {
        while (LoadingText is not null)
        {
            if (LoadingText.Content.Length >= TextLimit + 1) yield break;
            yield return Wait.Seconds(DotInterval);
            LoadingText.Content += ".";
            // The text's length is the dot counter. With TextLimit 3 the fourth dot is cleared in
            // the step that adds it, so the row shows 0, 1, 2, 3 dots, then 0 again.
            if (LoadingText.Content.Length == TextLimit + 1) LoadingText.Content = "";
        }
    }

    /// <summary>
    /// Ignores progress, since text written to LoadingText would upset the dot count in Central.
    /// </summary>
    public override void LoadingProgress(object? param) { }
}

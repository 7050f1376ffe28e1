using System.Collections;
using Game.Infra.Utility;
using Game.Platform;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>
/// Every move between the menu (scene 0) and the battle (scene 1) goes through here, behind the
/// loading curtain. The first copy lives for the whole process with both overlays; copies met in
/// later loads of the menu remove themselves.
/// </summary>
public sealed class SceneChangerManager : Singleton<SceneChangerManager>
{
    private List<Action> _callbacks = new();
    private readonly List<Action<string>> _callbackLoading = new();

    public Loading? SimpleLoading { get; set; }
    public SimpleIntervalLoading? SimpleIntervalLoading { get; set; }
    public Canvas? SimpleLoadingCanvas { get; set; }
    public Canvas? IntervalLoadingCanvas { get; set; }

    protected override SceneChangerManager GetInstance() => this;

    // Kept alive across scene loads, with the overlays that sit under it.
    protected override void Destroy() => GameObject.DontDestroyOnLoad();

    protected override void Start()
    {
        var push = PushMessaging.Service;
        if (push is null) return;
        push.AutoInitEnabled = true;
        push.TokenReceived += token => Runtime.Log.Info("Quorl - Received Registration Token: " + token);
        push.MessageReceived += from => Runtime.Log.Info("Quorl - Received a new message from: " + from);
        push.Initialize();
    }

    public void ChangeScene(int index)
    {
        // A change asked for while the curtain is still at the one before (a match found as the lobby
        // came up) follows once it has opened, rather than being lost.
        if (SimpleLoading is { IsRunning: true })
        {
            StartCoroutine(WhenCurtainOpen(index));
            return;
        }
        SimpleLoadingCanvas?.GameObject.SetActive(true);
        IntervalLoadingCanvas?.GameObject.SetActive(true);
        if (SimpleLoading is null) { Runtime.Scenes.LoadSceneAsync(index); return; }
        SimpleLoading.SetCamera(Runtime.Scenes.MainCamera);
        SimpleLoading.SetLoading = LoadScene(index);
        if (!_callbackLoading.Contains(SimpleLoading.LoadingProgress)) _callbackLoading.Add(SimpleLoading.LoadingProgress);
        SimpleLoading.StartLoading();
    }

    private IEnumerator WhenCurtainOpen(int index)
    {
        while (SimpleLoading is { IsRunning: true }) yield return null;
        ChangeScene(index);
    }

    private IEnumerator LoadScene(int index)
    {
        var load = Runtime.Scenes.LoadSceneAsync(index);
        var text = "";
        while (true)
        {
            if (load.IsDone)
            {
                Report(text);
                var callbacks = _callbacks;
                _callbacks = new List<Action>();
                foreach (var c in callbacks) c();
                yield break;
            }
            text = ProgressText(load.Progress);
            Report(text);
            yield return null;
        }
    }

    /// <summary>The percentage a load shows: progress over 0.9, capped at 100, cut to a whole number.</summary>
    public static string ProgressText(float progress) => (int)Math.Floor(Math.Min(1.0, progress / 0.9) * 100 + 1e-3) + "%";

    private void Report(string text)
    {
        foreach (var listener in _callbackLoading.ToArray()) listener(text);
    }

    public void IntervalLoading(float seconds)
    {
        if (SimpleIntervalLoading is null) return;
        SimpleIntervalLoading.Seconds = seconds;
        SimpleIntervalLoading.StartLoading();
    }

    public void Hide() => SimpleIntervalLoading?.Hide();

    public void SetCallback(Action callback) => _callbacks.Add(callback);
}

/// <summary>An object of the menu scene: asks for the server date when none is known, then removes itself.</summary>
public sealed class Initializer : Component
{
    protected override void Awake() => InitDateTime();

    /// <summary>Asks the rankings for today's date unless one is known; nothing waits for the answer.</summary>
    public static void InitDateTime()
    {
        if (!Game.Scripts.Ranking.EndlessRanking.HasDate) Game.Scripts.Ranking.EndlessRanking.RetrieveDateTime();
    }

    protected override void Start() => GameObject.Destroy();
}

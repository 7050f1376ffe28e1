using Game.Scenes;
using Localize;
using Tavrik.Engine;

namespace Game.Platform;

/// <summary>Hands a picture to whatever the platform offers for sharing it.</summary>
public interface IShareManager
{
    /// <summary>Shares the file at the data folder + "/" + <paramref name="imagePath"/>, with nothing else attached.</summary>
    void ShareBySceneImage(string imagePath);
}

/// <summary>
/// The desktop has no share sheet: the screenshot is shown with the desktop's opener, from where it
/// can be saved or sent on. A fresh manager is made for every share.
/// </summary>
public sealed class ShareManager : IShareManager
{
    /// <summary>The share manager of the running game's services (a substitute, or a fresh one made here).</summary>
    public static IShareManager Instance => Runtime.Current.Services.GetOrAdd<IShareManager>(static () => new ShareManager());

    public static void Set(IShareManager instance) => Runtime.Current.Services.Set(instance);

    /// <summary>Shows the picture with the desktop's opener, and a note of where it was saved (and that it could not be shown, when so).</summary>
    public void ShareBySceneImage(string imagePath)
    {
        var runtime = Runtime.Current;
        var path = Path.Combine(runtime.DataFolder, imagePath);
        var note = LocalizeManager.TextOf(EnumLocalizeName.Menu_Note_ScreenshotSaved, path);
        if (!runtime.Shell.OpenFile(path))
        {
            runtime.Log.Error("could not open the screenshot " + path);
            note += "\n" + LocalizeManager.TextOf(EnumLocalizeName.Menu_Note_NothingOpened);
        }
        ScreenNote.Show(runtime, note);
    }

    /// <summary>How long a share waits for its picture to be written before it says that it could not be.</summary>
    public const double CaptureTimeout = 5;

    /// <summary>
    /// The screenshot share of a screen, run as a routine of that screen: capture the screen to a file named
    /// from the local date and time in the data folder, report <paramref name="eventName"/> to analytics one
    /// frame later, then hand the file to a fresh share manager once it has been written.
    /// </summary>
    public static System.Collections.IEnumerator ShareScreenshot(Runtime runtime, Func<string> eventName)
    {
        var file = ScreenshotFileName(runtime.Device.FormatDate(runtime.Device.Now));
        var path = Path.Combine(runtime.DataFolder, file);
        Set(new ShareManager());
        runtime.Capture.Capture(path, null);
        yield return null;
        Game.Scripts.Ads.AnalyticsManager.Instance.SendEvent(eventName());
        var since = runtime.Time.UnscaledTime;
        while (!File.Exists(path))
        {
            if (runtime.Time.UnscaledTime - since > CaptureTimeout)
            {
                runtime.Log.Error("the screenshot " + path + " was not written");
                ScreenNote.Show(runtime, LocalizeManager.TextOf(EnumLocalizeName.Menu_Note_ScreenshotFailed));
                yield break;
            }
            yield return null;
        }
        Set(new ShareManager());
        Instance.ShareBySceneImage(file);
    }

    /// <summary>
    /// The file name of a screenshot taken at <paramref name="localDateText"/> (the local date and time as
    /// text): every "/" becomes "-", every blank "_" and every ":" "-". Cultures that put a narrow blank
    /// before AM/PM get an "_" there too.
    /// </summary>
    public static string ScreenshotFileName(string localDateText)
    {
        var chars = localDateText.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] is '/' or ':') chars[i] = '-';
            else if (char.IsWhiteSpace(chars[i])) chars[i] = '_';
        }
        return new string(chars) + "_ScreenShot.jpg";
    }
}

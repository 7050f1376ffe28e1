using Game.Platform;

namespace Tavrik.Services.Push;

/// <summary>
/// Push messaging for the desktop, where no push service exists: it hands out one device token (kept
/// in the data folder, so it stays the same across runs), raised from a worker thread as a real
/// service would, and never receives a message.
/// </summary>
public sealed class LocalPushMessaging(string dataFolder) : IPushMessaging
{
    public bool AutoInitEnabled { get; set; }
    public event Action<string>? TokenReceived;
#pragma warning disable CS0067 // no message ever arrives on the desktop
    public event Action<string>? MessageReceived;
#pragma warning restore CS0067

    public string Token { get; private set; } = "";

    public void Initialize()
    {
        if (!AutoInitEnabled) return;
        Token = LoadOrMakeToken();
        var token = Token;
        ThreadPool.QueueUserWorkItem(_ => TokenReceived?.Invoke(token));
    }

    private string LoadOrMakeToken()
    {
        var path = Path.Combine(dataFolder, "push-token.txt");
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } kept) return kept;
            var token = "local-" + Guid.NewGuid().ToString("N");
            File.WriteAllText(path, token);
            return token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot be written (read-only, full): a token for this run only.
            return "local-" + Guid.NewGuid().ToString("N");
        }
    }
}

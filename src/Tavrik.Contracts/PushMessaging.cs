using Tavrik.Engine;

namespace Game.Platform;

/// <summary>A push-messaging service: it registers the device and reports tokens and messages (maybe on another thread).</summary>
public interface IPushMessaging
{
    bool AutoInitEnabled { get; set; }
    event Action<string>? TokenReceived;
    /// <summary>Raised with the sender of each message.</summary>
    event Action<string>? MessageReceived;
    void Initialize();
}

/// <summary>The push-messaging service the game uses, in the running game's services; none until the executable installs one.</summary>
public static class PushMessaging
{
    public static IPushMessaging? Service
    {
        get => Runtime.Current.Services.Get<IPushMessaging>();
        set => Runtime.Current.Services.Set(value);
    }
}

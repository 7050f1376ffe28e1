using Game.Platform;
using Game.Scenes;
using Game.Scripts.Ranking;
using Game.Scripts.Sound;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

/// <summary>
/// The review prompt: rate the game on its store page, or send a line of written feedback, or go back.
/// Every choice closes the popup; feedback that is empty or blank is not sent.
/// </summary>
public sealed class PopUpReview : Component
{
    public const string Click = "SfxClickTavrik";
    /// <summary>The longest feedback message, in characters.</summary>
    public const int MessageLimit = 500;

    // ---- set up with the popup's layout -------------------------------------------------------
    public required Button? backButton { get; set; }
    public required Button? rateButton { get; set; }
    public required Button? feedbackButton { get; set; }
    public required InputField? feedbackMessage { get; set; }

    private SoundManager? _soundManager;
    private bool _closing;

    /// <summary>The game's store page, opened by Rate.</summary>
    public static string StorePageUrl => GameSettings.Current.StorePageUrl;

    protected override void Awake()
    {
        SoundManagerStatic.InitSoundManager(ref _soundManager);
        if (backButton is not null) backButton.OnClick += OnClickBack;
        if (rateButton is not null) rateButton.OnClick += OnClickRate;
        if (feedbackButton is not null) feedbackButton.OnClick += OnClickFeedback;
        if (feedbackMessage is not null)
        {
            feedbackMessage.CharacterLimit = MessageLimit;
            feedbackMessage.OnValueChanged += OnUpdateFeedbackInput;
        }
        OnUpdateFeedbackInput(feedbackMessage?.Content ?? "");
    }

    // Esc first ends typing in the message, then goes back.
    private bool _escapeTaken;

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Escape) && !_escapeTaken) OnClickBack();
        _escapeTaken = feedbackMessage is { IsFocused: true };
    }

    /// <summary>Feedback can be sent only while the message holds more than blanks.</summary>
    public void OnUpdateFeedbackInput(string text)
    {
        if (feedbackButton is not null) feedbackButton.Interactable = !string.IsNullOrWhiteSpace(text);
    }

    public void OnClickBack()
    {
        if (!BeginClose()) return;
        Close();
    }

    public void OnClickRate()
    {
        if (!BeginClose()) return;
        Review.DoneReview = true;
        var url = StorePageUrl;
        ScreenNote.OpenInBrowser(Runtime, url, "the store page");
        Close();
    }

    public void OnClickFeedback()
    {
        if (!BeginClose()) return;
        if (!string.IsNullOrWhiteSpace(feedbackMessage?.Content))
        {
            SendReviewFirebase();
            ScreenNote.Show(Runtime, Localize.LocalizeManager.TextOf(Localize.EnumLocalizeName.Menu_Note_FeedbackThanks));
        }
        Close();
    }

    /// <summary>Files the message under a new key of the feedback node (on a ranking service, at its feedback); the write is not waited for.</summary>
    public void SendReviewFirebase()
    {
        var message = feedbackMessage?.Content ?? "";
        if (ServiceRankings.Of(Runtime) is not null)
        {
            ServiceRankings.SendFeedback(Runtime, message);
            return;
        }
        var node = new ReviewNode { Message = message };
        FirebaseWrapper.SaveData(new FirebaseOptions { Childs = [Review.ParentFirebase], Node = node });
    }

    // One choice per popup: a second press in the same frame is dropped.
    private bool BeginClose()
    {
        if (_closing) return false;
        _closing = true;
        SoundManagerStatic.PlaySfx(_soundManager, Click);
        return true;
    }

    private void Close() => GameObject.Destroy();
}

using Game.Infra.Localize;
using Game.Infra.Utility;
using Game.Platform;
using Game.Scripts.Results;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Ranking;

/// <summary>
/// One tab of the leaderboard: reads its ranking once, shows up to 100 rows with the player's own row
/// marked, and tidies the shared ranking while at it: the oldest copy of a duplicated score and every
/// entry below place 100 are deleted, in one request. A score that waits for the rankings is shown
/// before it has reached them and then sent; without a name, the profile popup asks for one first.
/// </summary>
public sealed partial class RankingView : Component
{
    /// <summary>How long a page tries (a read, and its retries after a missing date) before it says it cannot load.</summary>
    public const float LoadLimit = 10f;
    public const float RetryDelay = 0.5f;
    public const float NamePromptDelay = 1f;

    // ---- set up with the page's layout ----------------------------------------------------------
    public required VerticalLayout? _content { get; set; }
    public required ScrollList? _scrollList { get; set; }
    public required Template? _rankingItemTemplate { get; set; }
    public required Template? _rankingIndicator { get; set; }
    public required Template? _popUpInputName { get; set; }
    public required RankingType _localRankingType { get; set; }
    /// <summary>Says what the page is doing while it has no rows: loading, empty or failed.</summary>
    public required TextLocalizeController? _statusText { get; set; }
    /// <summary>Offered under the status when the page could not load: reads again.</summary>
    public required Button? _retryButton { get; set; }

    private RankingItem? _rankingItem;
    private RankNode? _newRank;
    private readonly List<RankNode> _ranks = new();
    private readonly List<Action> _callback = new();
    private readonly List<RankingItem> _rows = new();
    private bool _isRetrieving;
    private bool _built;
    private Coroutine? _retry;
    private double _loadStarted;
    private Coroutine? _giveUp;

    /// <summary>A name prompt is scheduled or open, for every view of the running game.</summary>
    public static bool IsShowingName
    {
        get => NamePrompt.Current.Showing;
        internal set => NamePrompt.Current.Showing = value;
    }

    // Lives as long as the running game (in its services).
    private sealed class NamePrompt
    {
        public bool Showing;
        public static NamePrompt Current => Runtime.Current.Services.GetOrAdd(static () => new NamePrompt());
    }

    public RankingType rankingType
    {
        get => _localRankingType;
        set => _localRankingType = value;
    }

    /// <summary>The entries shown, in ranking order.</summary>
    public IReadOnlyList<RankNode> Ranks => _ranks;

    /// <summary>The rows shown, in ranking order.</summary>
    public IReadOnlyList<RankingItem> Rows => _rows;

    /// <summary>The player's own row, when the list has one.</summary>
    public RankingItem? OwnRow => _rankingItem;

    public bool IsRetrieving => _isRetrieving;

    /// <summary>A read has come back with its answer: rows, an empty ranking, or a failure that is not retried.</summary>
    public bool Answered { get; private set; }

    /// <summary>The entry the view made from the player when it started its read.</summary>
    public RankNode? LocalEntry => _newRank;

    /// <summary>Shows the page and, the first time (or after a read that failed), reads its ranking.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        // Read already (rows or an empty ranking), or a read or retry on its way.
        if (_built || _isRetrieving || _retry is { IsRunning: true }) return;
        StartLoading();
    }

    protected override void Awake()
    {
        if (_retryButton is null) return;
        _retryButton.OnClick += TryAgain;
        _retryButton.SetActive(false);
    }

    /// <summary>The page could not load: it reads again, with a new time limit.</summary>
    public void TryAgain()
    {
        if (_built) return;
        _retryButton?.SetActive(false);
        _retry?.Stop();
        if (_isRetrieving)
        {
            // A read is still under way: it gets a new limit and may yet come back.
            _giveUp?.Stop();
            _loadStarted = Runtime.Time.UnscaledTime;
            _giveUp = InvokeUnscaled(GiveUp, LoadLimit);
            SetStatus(EnumLocalizeName.Menu_Leaderboard_LoadingText);
            return;
        }
        StartLoading();
    }

    private void StartLoading()
    {
        _newRank = new RankNode(true);
        _loadStarted = Runtime.Time.UnscaledTime;
        _giveUp?.Stop();
        // However the read is held up (no network, no time server, a server that never answers), the
        // page says within the limit that it cannot load, and offers to try again.
        _giveUp = InvokeUnscaled(GiveUp, LoadLimit);
        RetrieveRanking();
    }

    private Coroutine InvokeUnscaled(Action action, float seconds) => StartCoroutine(AfterUnscaled(action, seconds));

    private static System.Collections.IEnumerator AfterUnscaled(Action action, float seconds)
    {
        yield return Wait.Unscaled(seconds);
        action();
    }

    private void GiveUp()
    {
        if (_built || IsDestroyed) return;
        _retry?.Stop();
        Failed();
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetShowNameCallback(Action? callback)
    {
        if (callback is not null) _callback.Add(callback);
    }

    /// <summary>Writes the player's name into the player's own row.</summary>
    public void ShowName()
    {
        if (Player.HasName && _rankingItem is not null) _rankingItem.SetRankName(Player.Name);
    }

    private void RetrieveRanking()
    {
        if (_isRetrieving || IsDestroyed) return;
        _isRetrieving = true;
        SetStatus(EnumLocalizeName.Menu_Leaderboard_LoadingText);
        if (ServiceRankings.Of(Runtime) is not null)
        {
            EndlessRanking.CreateInstance(_localRankingType).TryReadTop(ServiceRankingCallback);
            return;
        }
        EndlessRanking.CreateInstance(_localRankingType, null, (DatabaseTask<DataSnapshot> task) => RetrieveRankingCallback(task)).TryRetrieveRanks();
    }

    internal void RetrieveRankingCallback(DatabaseTask<DataSnapshot> task)
    {
        // The popup may have closed while the read was under way.
        if (IsDestroyed) return;
        if (task.IsFaulted || task.Result is null)
        {
            // Without a date, tried again every half second (the date may come meanwhile) up to the limit.
            if (EndlessRanking.IsNetworkFailure(task) && Runtime.Time.UnscaledTime - _loadStarted + RetryDelay < LoadLimit)
                _retry = InvokeUnscaled(RetrieveRanking, RetryDelay);
            else Failed();
            _isRetrieving = false;
            return;
        }

        // Reading, de-duplicating and ordering thousands of records is the pool's work; the main
        // thread only builds the rows. What the main thread owns is read here, before the hand-off.
        var snapshot = task.Result;
        var local = _newRank is not null && HighScore.GetSendRank(_localRankingType) ? _newRank : null;
        var runtime = Runtime;
        var log = runtime.Log;
        Task.Run(() => Prepare(snapshot, local, log))
            .ContinueWith(prepared => runtime.Post(() => Apply(prepared)), TaskScheduler.Default);
    }

    /// <summary>
    /// What a read becomes before rows are built: every record that reads as an entry (the rest
    /// skipped with a log line each), the local entry after them, the oldest copy of each duplicated
    /// score taken out, the rest in ranking order and cut to 100 places, and the database entries to
    /// delete (the copies and those past the limit). Touches nothing of the game: runs on any thread.
    /// </summary>
    internal static (List<RankNode> Ranks, List<RankNode> Doomed) Prepare(DataSnapshot snapshot, RankNode? local, Tavrik.Engine.Platform.Log? log)
    {
        var ranks = RankNode.ReadAll(snapshot, log);
        if (local is not null) ranks.Add(local);
        var doomed = RemoveDuplicateRank(ranks);
        ranks = Rank<RankNode>.SortDesc(ranks, r => r.RankScore);
        Rank<RankNode>.RemoveToLimitFromLast(ranks, out var removed, EndlessRanking.LIMIT);
        doomed.AddRange(removed.Where(r => !string.IsNullOrWhiteSpace(r.UUID)));
        return (ranks, doomed);
    }

    private void Apply(Task<(List<RankNode> Ranks, List<RankNode> Doomed)> prepared)
    {
        if (IsDestroyed) return;
        try
        {
            if (!prepared.IsCompletedSuccessfully)
            {
                Runtime.Log.Error("the ranking could not be read: " + TreePath.Printable(prepared.Exception?.GetBaseException().Message ?? "", 200));
                Failed();
                return;
            }
            var (ranks, doomed) = prepared.Result;
            Answered = true;
            _built = true;
            _giveUp?.Stop();
            _retryButton?.SetActive(false);
            if (ranks.Count == 0)
            {
                // Nothing to show; the page stays as it is while the popup is open (no second read).
                SetStatus(EnumLocalizeName.Menu_Leaderboard_EmptyText);
                RunCallbacks();
                return;
            }
            _ranks.AddRange(ranks);
            RemoveRanks(doomed);
            ShowRankingItems();
            ShowRankingIndicator();
            ShowPopUpInputName();
            TrySendingRank();
        }
        finally { _isRetrieving = false; }
    }

    // A read that failed for good: the page says so and offers to try again; a later Show reads again too.
    private void Failed()
    {
        _giveUp?.Stop();
        var first = !Answered || _retryButton is { GameObject.ActiveSelf: false };
        Answered = true;
        SetStatus(EnumLocalizeName.Menu_Leaderboard_FailedText);
        _retryButton?.SetActive(true);
        if (first) RunCallbacks();
    }

    /// <summary>
    /// Of every score id that occurs more than once, takes out its first (oldest) entry. The list is
    /// still in read order with the local entry last, so where the local entry shares its id with a
    /// database entry, the database copy goes. Returns the entries to delete from the database.
    /// </summary>
    private static List<RankNode> RemoveDuplicateRank(List<RankNode> ranks)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in ranks)
            if (r.UHash is { } id) counts[id] = counts.GetValueOrDefault(id) + 1;
        var doomed = new List<RankNode>();
        var kept = new List<RankNode>(ranks.Count);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in ranks)
        {
            if (r.UHash is { } id && counts[id] > 1 && taken.Add(id))
            {
                if (!string.IsNullOrWhiteSpace(r.UUID)) doomed.Add(r);
                continue;
            }
            kept.Add(r);
        }
        ranks.Clear();
        ranks.AddRange(kept);
        return doomed;
    }

    // One request for the whole node, however many entries go; its outcome is not waited for.
    private void RemoveRanks(List<RankNode> entries)
    {
        if (entries.Count == 0) return;
        EndlessRanking.CreateInstance(_localRankingType, null, (DatabaseTask _) => { }).TryRemoveRanks(entries);
    }

    private void ShowRankingItems()
    {
        if (_rankingItemTemplate is null || _content is null) return;
        _statusText?.SetActive(false);
        var ownId = _newRank?.UHash;
        for (var i = 0; i < _ranks.Count; i++)
        {
            var entry = _ranks[i];
            var row = _rankingItemTemplate.Instantiate(_content.GameObject).GetComponent<RankingItem>();
            if (row is null) continue;
            row.SetRank(PlaceOf(entry, i));
            row.SetRankName(entry.RankName);
            row.SetRankScore(entry.RankScore);
            row.SetPlayerCountry(entry.CountryCode);
            row.SetStripe(i % 2 == 1);
            row.Show();
            _rows.Add(row);
            // A blank score id belongs to no one: before any score, the player has no row.
            if (!string.IsNullOrEmpty(ownId) && string.Equals(entry.UHash, ownId, StringComparison.Ordinal)) _rankingItem = row;
            else if (ReferenceEquals(entry, _ownBelowTop)) _rankingItem ??= row;
        }
        _content.Arrange();
    }

    private void ShowRankingIndicator()
    {
        var id = HighScore.GetHighScoreHash();
        if (string.IsNullOrEmpty(id) || _rankingItem is null) return;
        if (!_ranks.Any(r => string.Equals(r.UHash, id, StringComparison.Ordinal)) && _ownBelowTop is null) return;
        _rankingItem.MarkOwn();
        // Over the row's face, under its texts.
        _rankingIndicator?.Instantiate(_rankingItem.GameObject)?.Transform.SetAsFirstSibling();
        // The list opens with the player's row in the middle of the view.
        _scrollList?.ScrollIntoView(_rankingItem.Transform, immediate: true);
    }

    private void ShowPopUpInputName()
    {
        if (!string.IsNullOrWhiteSpace(Player.Name) || !HighScore.GetSendRank(_localRankingType) || IsShowingName) return;
        IsShowingName = true;
        var controller = GameObject.GetComponentInParent<LeaderboardController>();
        if (controller is null)
        {
            IsShowingName = false;
            return;
        }
        controller.ScheduleNamePrompt(this, NamePromptDelay);
    }

    /// <summary>Opens the profile popup for the name; called by the controller once the prompt's delay is over.</summary>
    internal PopUpPlayerUpdate? OpenNamePrompt()
    {
        var popup = _popUpInputName?.Instantiate().GetComponent<PopUpPlayerUpdate>();
        if (popup is null)
        {
            IsShowingName = false;
            return null;
        }
        popup.SetCallback(InputNameCallback);
        // Closed without a name, the next leaderboard may ask again.
        popup.Closed += () => IsShowingName = false;
        return popup;
    }

    private void InputNameCallback()
    {
        if (_newRank is not null && _ranks.Contains(_newRank))
        {
            _newRank.RankName = Player.Name;
            _newRank.CountryCode = Player.CodeCountry;
        }
        if (_rankingItem is not null && _newRank is not null)
        {
            _rankingItem.SetRankName(Player.Name);
            _rankingItem.SetPlayerCountry(_newRank.CountryCode);
            _rankingItem.SetRankScore(_newRank.RankScore);
        }
        TrySendingRank();
        IsShowingName = false;
        RunCallbacks();
    }

    private void TrySendingRank() => PendingScores.Of(Runtime).SendAll();

    private void RunCallbacks()
    {
        foreach (var callback in _callback.ToArray()) callback();
    }

    private void SetStatus(EnumLocalizeName text)
    {
        if (_statusText is null || _rows.Count > 0) return;
        _statusText.SetActive(true);
        _statusText.ChangeTextName(text);
    }
}

using Game.Scripts.Results;
using Tavrik.Engine;

namespace Game.Platform;

/// <summary>The installed rankings (in the running game's services), if any.</summary>
public static class Rankings
{
    public static IRankingRequests? Current => Runtime.Current.Services.Get<IRankingRequests>();

    public static void Install(IRankingRequests? rankings) => Runtime.Current.Services.Set(rankings);

    /// <summary>The player's name, empty while no rankings are installed.</summary>
    public static string PlayerName => Current?.PlayerName ?? "";

    public static bool PlayerHasName => Current?.PlayerHasName ?? false;
}

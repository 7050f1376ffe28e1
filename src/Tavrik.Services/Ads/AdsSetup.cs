using Game.Platform;
using Tavrik.Engine;

namespace Tavrik.Services.Ads;

public static class AdsSetup
{
    /// <summary>Installs the local ad network with its worker thread.</summary>
    public static LocalAdNetwork Install(Runtime runtime, GameSettings settings)
    {
        var network = new LocalAdNetwork(LocalAdOptions.From(settings), new AdWorkerThread(runtime.Log), log: runtime.Log);
        runtime.Services.Set<IAdNetwork>(network);
        return network;
    }
}

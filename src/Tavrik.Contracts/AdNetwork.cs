using Tavrik.Engine;

namespace Game.Platform;

/// <summary>The installed ad network (in the running game's services); none answers until the executable installs the real one.</summary>
public static class AdNetwork
{
    public static IAdNetwork Current => Runtime.Current.Services.GetOrAdd<IAdNetwork>(static () => new NoAdNetwork());

    public static void Install(IAdNetwork network) => Runtime.Current.Services.Set(network);
}

using System.Runtime;

namespace Tavrik.Desktop;

/// <summary>
/// Most of a start, from the command line to the menu's first frame, is the runtime compiling the
/// game's, the engine's and the libraries' code as it is first run, one method at a time on the main
/// thread. The runtime's own start-up profile (multi-core JIT) records which methods a start compiled,
/// in the data folder; every later start compiles them on other cores ahead of the main thread, which
/// then finds them ready. The profile is rewritten at each clean exit; one written by another build of
/// the game does not help (the first start after an update is as slow as a first start, the next one
/// fast again). TAVRIK_JIT_PROFILE=0 starts without it.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Begin(string dataFolder)
    {
        if (Environment.GetEnvironmentVariable("TAVRIK_JIT_PROFILE") == "0") return;
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}

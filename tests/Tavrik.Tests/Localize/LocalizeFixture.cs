using Localize;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.Platform;

namespace Tavrik.Tests.Localization;

/// <summary>
/// A headless game whose asset folder holds a small text table written by the test beside the shipped
/// pictures and sounds, with the localization state reset before and after.
/// </summary>
internal sealed class LocalizeFixture : IDisposable
{
    public const string Header = "Id\tName\tEnglish\tJapanese";

    // Three texts; the table writes the line break of id 4 as a backslash and an n.
    public static readonly string[] Rows =
    [
        "14\tMenu_EndlessButton\tEndless\tエンドレス",
        "4\tBattle_Miss_TryAgainButton\tToo early!\\nTry again\t早すぎ！\\nもう一度",
        "24\tBattle_Ad_Video_Continue\tWatch to continue\t見て続ける",
    ];

    public static string Table(params string[] rows) => string.Join("\n", [Header, .. rows]) + "\n";

    private readonly string _assets = Directory.CreateTempSubdirectory("tavrik-localize-").FullName;
    public HeadlessHost Host { get; }

    public LocalizeFixture(string? table = null, string systemLanguage = "English")
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Text"));
        var shipped = AssetLocator.Find();
        foreach (var folder in new[] { "Pictures", "Audio" })
            Directory.CreateSymbolicLink(Path.Combine(_assets, folder), Path.Combine(shipped, folder));
        if (table is not null) WriteTable(table);
        Host = new HeadlessHost(assetFolder: _assets, device: new DeviceInfo { SystemLanguage = systemLanguage });
    }

    public LocalizeFixture(string systemLanguage) : this(Table(Rows), systemLanguage) { }

    public void WriteTable(string table) => File.WriteAllText(Path.Combine(_assets, "Text", "LocalizeTsv.tsv"), table);

    public bool StoredLanguageExists => Host.Runtime.Prefs.HasKey(LanguageSetting.PREFS_KEY);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_assets, true); }
        catch (IOException) { }
    }
}

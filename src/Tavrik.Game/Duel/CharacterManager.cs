using Localize;
using System.Globalization;
using Tavrik.Engine;

namespace Game.Scripts.Battle;

/// <summary>
/// The roster for the whole process: the ladder order of the ten opponents, the display names, and
/// which fighters are unlocked, kept in the stored settings as one flag per fighter ("1,1,0,…").
/// </summary>
public sealed class CharacterManager
{
    public static CharacterManager Instance => Runtime.Current.Services.GetOrAdd(static () => new CharacterManager());

    public const string SaveCharacterConst = "UnlockedCharacters";

    /// <summary>The unlock list of a fresh installation: the player's frog and the first opponent.</summary>
    public const string DefaultUnlocked = "1,1,0,0,0,0,0,0,0,0,0";

    private static readonly int FighterCount = Enum.GetValues<EnumCharacter>().Length;

    private readonly List<EnumCharacter> _characterOrder =
    [
        EnumCharacter.Turtle, EnumCharacter.RogueRat, EnumCharacter.BakerBear, EnumCharacter.DelinquentDuck,
        EnumCharacter.WolfKnight, EnumCharacter.KungFuMonkey, EnumCharacter.Sparrow, EnumCharacter.NinjaCat,
        EnumCharacter.NEETs, EnumCharacter.FrogSensei,
    ];

    private CharacterManager() { }

    /// <summary>The opponent of ladder index <paramref name="characterIndex"/> (stage − 1, 0 to 9).</summary>
    public EnumCharacter GetCharacter(int characterIndex) => _characterOrder[characterIndex];

    public string GetCharacterName(EnumCharacter enumCharacter) => GetCharacterName((int)enumCharacter);

    /// <summary>The fighter's name as the screens show it, in the player's language (records keep <see cref="GetCharacterName(int)"/>).</summary>
    public string GetDisplayName(EnumCharacter enumCharacter) =>
        Enum.IsDefined(enumCharacter)
            ? LocalizeManager.TextOf(EnumLocalizeName.Fighter_Name_Frog + (int)enumCharacter)
            : GetDisplayName(EnumCharacter.Frog);

    /// <summary>The shown name for a kept one (a beaten opponent's row); a name that is no fighter's stays as it is.</summary>
    public string DisplayNameOf(string? keptName)
    {
        foreach (var character in Enum.GetValues<EnumCharacter>())
            if (GetCharacterName(character) == keptName) return GetDisplayName(character);
        return keptName ?? "";
    }

    /// <summary>The display name of a fighter value; anything that is not a fighter is the hero's name.</summary>
    public string GetCharacterName(int enumCharacter) => (EnumCharacter)enumCharacter switch
    {
        EnumCharacter.Turtle => "Tort",
        EnumCharacter.RogueRat => "Rogue Rat",
        EnumCharacter.BakerBear => "Baker Bear",
        EnumCharacter.DelinquentDuck => "Delinquent Duck",
        EnumCharacter.WolfKnight => "Wolf Knight",
        EnumCharacter.KungFuMonkey => "KungFu Monkey",
        EnumCharacter.FrogSensei => "Sensei",
        EnumCharacter.NinjaCat => "Ninja Cat",
        EnumCharacter.Sparrow => "Suzume",
        EnumCharacter.NEETs => "NEETS",
        _ => "Rizoda",
    };

    /// <summary>The eleven unlock flags (1 unlocked, 0 locked) in fighter value order.</summary>
    public List<int> GetUnlockedCharacter() => ReadList();

    /// <summary>The fighter values whose flag is 1, ascending.</summary>
    public List<int> GetAllUnlockedCharacter()
    {
        var flags = ReadList();
        var unlocked = new List<int>();
        for (var i = 0; i < flags.Count; i++)
            if (flags[i] == 1) unlocked.Add(i);
        return unlocked;
    }

    /// <summary>Marks a beaten fighter as unlocked and stores the list (unlocking twice changes nothing).</summary>
    public void UnlockCharacter(int characterId)
    {
        var flags = ReadList();
        if (characterId < 0 || characterId >= flags.Count) return;
        flags[characterId] = 1;
        var joined = string.Join(",", flags.Select(f => f.ToString(CultureInfo.InvariantCulture)));
        var runtime = Runtime.Current;
        runtime.Log.Info("unlockedCharacter :" + joined);
        runtime.Prefs.SetString(SaveCharacterConst, joined);
    }

    // A stored list that cannot be read (a piece that is no number, or too few flags) counts as the
    // default list; the next unlock then writes a good one over it.
    private static List<int> ReadList()
    {
        var runtime = Runtime.Current;
        var text = runtime.Prefs.GetString(SaveCharacterConst, DefaultUnlocked);
        if (TryParse(text, out var flags)) return flags;
        runtime.Log.Error($"unlocked characters unreadable (\"{text}\"); using {DefaultUnlocked}");
        TryParse(DefaultUnlocked, out flags);
        return flags;
    }

    private static bool TryParse(string text, out List<int> flags)
    {
        flags = new List<int>(FighterCount);
        foreach (var piece in text.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var flag)) return false;
            flags.Add(flag);
        }
        return flags.Count >= FighterCount;
    }
}

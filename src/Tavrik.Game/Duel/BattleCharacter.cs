using Tavrik.Engine;

namespace Game.Scripts.Battle;

/// <summary>
/// The battle scene's roster: spawns fighters from their templates under the two spawn points and
/// chooses the computer's opponent for each exchange, the next stage of the ladder in single player or
/// a weighted draw in Endless, with the reaction time of its ladder index.
/// Build it with its fields filled in (<c>go.AddComponent(new BattleCharacter { characters = … })</c>),
/// because it copies the template list when it is created.
/// </summary>
public sealed class BattleCharacter : Component
{
    /// <summary>The eleven fighter templates in fighter value order, each named after its fighter ("RogueRat").</summary>
    public List<Template> characters = new();

    /// <summary>Where the player's fighter is placed.</summary>
    public GameObject? playerPosition;

    /// <summary>Where the computer's fighter is placed.</summary>
    public GameObject? enemyPosition;

    private readonly List<float> _enemyAttackTime = [0.82f, 0.6f, 0.5f, 0.4f, 0.35f, 0.3f, 0.28f, 0.26f, 0.24f, 0.2f];

    // The Endless draw weight of each ladder index; they add up to 100.
    private static readonly int[] EndlessWeights = [14, 14, 14, 12, 11, 9, 8, 7, 6, 5];

    private readonly List<Template> _limitedCharacters = new();

    /// <summary>Single player: the ladder index of the current stage (−1 before the first).</summary>
    public int CharacterIndex = -1;

    private int _savedRandomIndex = 1;

    protected override void Awake()
    {
        _limitedCharacters.AddRange(characters);
        for (var i = 0; i < characters.Count; i++) Runtime.Log.Info($"characters[{i}]: {characters[i].Name}");
    }

    public CharacterContainer CreatePlayer(EnumCharacter name) => CreateCharacter(name, playerPosition);

    public CharacterContainer CreateEnemy(EnumCharacter name) => CreateCharacter(name, enemyPosition);

    /// <summary>The computer's opponent for the next exchange, with its reaction time given to the battle manager.</summary>
    public CharacterContainer CreateLimitedRandomCharacterEnemy()
    {
        var manager = BattleManager.Instance;
        if (manager.IsEndless)
        {
            var k = DrawEndlessIndex(Runtime.Random.Range(1, EndlessWeights.Sum() + 1));
            // After a lost exchange (and its continue) the same opponent comes back.
            if (manager.IsLost) k = _savedRandomIndex;
            else _savedRandomIndex = k;
            var enemy = CreateCharacter(CharacterManager.Instance.GetCharacter(k), enemyPosition);
            enemy.AttackTime = _enemyAttackTime[k];
            manager.SetCpuTime(enemy);
            return enemy;
        }

        if (CharacterIndex >= characters.Count) CharacterIndex = -1;
        if (!manager.IsLost) CharacterIndex++;
        if (CharacterIndex < 0) CharacterIndex = 0;
        Runtime.Log.Info("CharacterIndex:" + CharacterIndex);
        return CreateLimitedCharacter(CharacterIndex, enemyPosition);
    }

    /// <summary>The ladder index of an Endless draw <paramref name="r"/> (1 to 100): the first whose running weight reaches it.</summary>
    internal static int DrawEndlessIndex(int r)
    {
        var sum = 0;
        for (var k = 0; k < EndlessWeights.Length; k++)
        {
            sum += EndlessWeights[k];
            if (sum >= r) return k;
        }
        return 0;
    }

    /// <summary>Removes the player's fighter(s).</summary>
    public void RemovePlayer() => RemoveCharacter(playerPosition);

    /// <summary>Removes the computer's fighter(s).</summary>
    public void RemoveEnemy() => RemoveCharacter(enemyPosition);

    /// <summary>Takes a template out of the opponents' list (the battle screen takes out the player's frog).</summary>
    public void RemoveCharacterFromLimited(EnumCharacter name) => _limitedCharacters.Remove(RetrieveLimitedCharacter(name));

    private CharacterContainer CreateCharacter(EnumCharacter name, GameObject? position)
    {
        var container = Spawn(RetrieveCharacter(name), position);
        container.Character = name;
        return container;
    }

    private CharacterContainer CreateLimitedCharacter(int index, GameObject? position)
    {
        var c = CharacterManager.Instance.GetCharacter(index);
        // With the frog taken out, element v − 1 is the template of fighter value v.
        var container = Spawn(_limitedCharacters[(int)c - 1], position);
        container.Character = c;
        container.AttackTime = _enemyAttackTime[index];
        BattleManager.Instance.SetCpuTime(container);
        return container;
    }

    private CharacterContainer Spawn(Template template, GameObject? position)
    {
        var go = template.Instantiate(position ?? GameObject);
        return go.GetComponent<CharacterContainer>()
               ?? throw new InvalidOperationException($"fighter template '{template.Name}' has no {nameof(CharacterContainer)}");
    }

    private Template RetrieveCharacter(EnumCharacter name) =>
        characters.FirstOrDefault(t => t.Name == name.ToString()) ?? characters[1];

    private Template RetrieveLimitedCharacter(EnumCharacter name) =>
        _limitedCharacters.FirstOrDefault(t => t.Name == name.ToString()) ?? characters[1];

    private static void RemoveCharacter(GameObject? position)
    {
        if (position is null || position.IsDestroyed) return;
        for (var i = position.Transform.ChildCount - 1; i >= 0; i--) position.Transform.GetChild(i).GameObject.Destroy();
    }
}

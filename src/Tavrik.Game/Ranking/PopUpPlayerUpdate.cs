using System.Collections;
using System.Globalization;
using Game.Infra.Utility;
using Game.Scripts.Sound;
using Localize;
using Tavrik.Engine;
using Tavrik.Engine.UI;

namespace Game.Scripts.Ranking;

/// <summary>
/// The profile popup: the player's name and country for the rankings. OK stores both and tells the
/// opener; close stores nothing. OK can be pressed only while the name holds more than blanks. The
/// country list is read from the shipped file each time the popup opens, in the player's language,
/// and the popup can be used while it loads.
/// </summary>
public sealed class PopUpPlayerUpdate : Component
{
    public const string Click = "SfxClickTavrik";
    public const string CountriesFile = "countries.csv";
    public const string CountriesFileJapanese = "countries_ja.csv";

    // ---- set up with the popup's layout -------------------------------------------------------
    public required InputField? inputName { get; set; }
    public required Dropdown? dropDown { get; set; }
    public required Button? okButton { get; set; }
    public required Button? closeButton { get; set; }

    private string _name = "";
    private string _code = "";
    private readonly List<Action> _callbacks = new();
    private readonly List<Country> _countryCodes = new();
    private SoundManager? _soundManager;
    private bool _closing;
    // Esc closes the list or ends typing first: what was open at the end of the last frame takes it.
    private bool _escapeTaken;

    /// <summary>The name as typed so far.</summary>
    public string TypedName => _name;

    /// <summary>The country code as chosen so far.</summary>
    public string ChosenCode => _code;

    /// <summary>The countries of the list, in file order (empty until loaded, or when the file could not be read).</summary>
    public IReadOnlyList<Country> Countries => _countryCodes;

    /// <summary>The country list has been read (or has failed to be).</summary>
    public bool CountriesLoaded { get; private set; }

    protected override void Awake()
    {
        _name = Player.Name;
        _code = Player.CodeCountry;
        if (inputName is not null)
        {
            inputName.CharacterLimit = SafeName.Limit;
            inputName.OnValueChanged += OnInputChange;
        }
        if (dropDown is not null) dropDown.OnValueChanged += OnSelectDropdown;
        if (okButton is not null) okButton.OnClick += OnClickOkButton;
        inputName?.SetTextWithoutNotify(Player.Name);
        // What the field shows: a stored name longer than the limit is cut there.
        OnInputChange(inputName?.Content ?? Player.Name);
        StartCoroutine(LoadCountries());
        SoundManagerStatic.InitSoundManager(ref _soundManager);
    }

    /// <summary>Runs when the popup is closed without OK.</summary>
    public event Action? Closed;

    public void SetCallback(Action? callback)
    {
        if (callback is not null) _callbacks.Add(callback);
    }

    /// <summary>Hides the close control, so that the popup can only be left with a name.</summary>
    public void HideCloseButton() => closeButton?.SetActive(false);

    public void OnInputChange(string text)
    {
        if (okButton is not null) okButton.Interactable = !string.IsNullOrWhiteSpace(text);
        _name = text;
    }

    public void OnSelectDropdown(int position)
    {
        if (position >= 0 && position < _countryCodes.Count) _code = _countryCodes[position].Code ?? _code;
    }

    public void OnClickOkButton()
    {
        if (_closing || string.IsNullOrWhiteSpace(_name)) return;
        _closing = true;
        SoundManagerStatic.PlaySfx(_soundManager, Click);
        Player.SetName(_name);
        Player.SetCountryCode(_code);
        ServiceRankings.ProfileChanged(Runtime);
        foreach (var callback in _callbacks.ToArray()) callback();
        GameObject.Destroy();
    }

    public void OnClickCloseButton()
    {
        if (_closing) return;
        _closing = true;
        SoundManagerStatic.PlaySfx(_soundManager, Click);
        GameObject.Destroy();
        Closed?.Invoke();
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Escape) && !_escapeTaken) OnClickCloseButton();
        else if (input.GetKeyDown(Key.Enter) && !_escapeTaken && okButton is { } ok && ok.IsInteractable()) OnClickOkButton();
        _escapeTaken = dropDown is { IsOpen: true } || inputName is { IsFocused: true };
    }

    // ---- the country list -----------------------------------------------------------------------

    private IEnumerator LoadCountries()
    {
        var path = Path.Combine(Runtime.Assets.Folder, CountriesFileFor(LanguageOrEnglish()));
        // Read off the frame loop; the popup works meanwhile.
        var read = Task.Run(() => File.ReadAllText(path, System.Text.Encoding.UTF8));
        yield return Wait.Until(() => read.IsCompleted);
        CountriesLoaded = true;
        if (read.IsFaulted)
        {
            var error = read.Exception?.GetBaseException();
            Runtime.Log.Error("could not read the country list: " + error?.Message);
            yield break;
        }
        if (!ReadCsvCountries(read.Result, _countryCodes, out var problem))
        {
            Runtime.Log.Error("the country list " + path + " is broken: " + problem);
            yield break;
        }
        SetDropdownOptions();
    }

    private static EnumLangaugeSetting LanguageOrEnglish()
    {
        try { return LocalizeManager.GetNowSetting(); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException) { return EnumLangaugeSetting.English; }
    }

    /// <summary>The country file whose names are in <paramref name="language"/>.</summary>
    public static string CountriesFileFor(EnumLangaugeSetting language) =>
        language == EnumLangaugeSetting.Japanese ? CountriesFileJapanese : CountriesFile;

    /// <summary>
    /// Reads the country file: a header line, then "id,name,code" per line, with the name's reading as
    /// a fourth field where the list has one (more fields are ignored).
    /// False at the first line with fewer than three fields or an id that is not a number; the
    /// countries before it are in <paramref name="countries"/>.
    /// </summary>
    public static bool ReadCsvCountries(string text, List<Country> countries, out string problem)
    {
        problem = "";
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 && i == lines.Length - 1) break; // the file's last line break
            var fields = line.Split(',');
            if (fields.Length < 3 || !int.TryParse(fields[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                problem = $"line {i + 1}: expected id,name,code";
                return false;
            }
            countries.Add(new Country(id, fields[1], fields[2], fields.Length > 3 && fields[3].Length > 0 ? fields[3] : null));
        }
        return true;
    }

    private void SetDropdownOptions()
    {
        if (dropDown is null) return;
        dropDown.ClearOptions();
        // Typing finds a name by its reading too, so that kana find the names written in kanji.
        dropDown.AddOptions(_countryCodes.Select(c => new Dropdown.Option(c.Name ?? "", c.Flag, c.Reading)));
        var own = _countryCodes.FindIndex(c => c.Code == Player.CodeCountry);
        if (own >= 0) dropDown.SetValueWithoutNotify(own);
        OnSelectDropdown(dropDown.Value);
    }
}

/// <summary>Marks the part of the profile popup that chooses the country; it does nothing of its own.</summary>
public sealed class SelectCountryTemplate : Component
{
    protected override void Start() { }
}

using System.Globalization;
using System.Text;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Data;

namespace Rampart.Game.Presentation;

/// <summary>A label that shows a localized text and rewrites it when the language changes.</summary>
public interface ILocalizedLabel
{
    /// <summary>Sets the label's text again from the tables, in the current language.</summary>
    void SetLocalizationText();

    /// <summary>True once the label's scene object is gone; such labels are dropped, never refreshed.</summary>
    bool IsDestroyed => false;
}

/// <summary>
/// Answers text lookups by key in the current language, steps the language from the settings and
/// refreshes the registered labels when it changes. The tables are read from the content root once.
/// </summary>
public partial class LocalizationManager : IProfileTexts
{
    /// <summary>Folder of the speakers' portraits, under the content root.</summary>
    public const string CharacterIconFolder = "CharacterIcon/";

    /// <summary>Picture files a portrait may be, in the order they are tried.</summary>
    public static readonly string[] PictureExtensions = [".svg", ".png"];

    /// <summary>The language used when the profile holds a value that names none.</summary>
    public const Language FallbackLanguage = Language.FRANCAIS;

    private Language _language;
    private string _contentRoot = "content";
    private TextTables? _tables;
    private ILanguageHolder? _dataManager;
    private readonly List<ILocalizedLabel> _localizationTexts = [];

    public LocalizationManager() { }

    public LocalizationManager(string contentRoot, Func<ILanguageHolder?>? dataManager = null)
    {
        ContentRoot = contentRoot;
        DataManagerSource = dataManager;
    }

    /// <summary>The content root holding "Localization/" and "CharacterIcon/".</summary>
    public string ContentRoot
    {
        get => _contentRoot;
        set { _contentRoot = value; _tables = null; }
    }

    /// <summary>Gives the profile owner that keeps the language; until it is set the manager keeps its own.</summary>
    public Func<ILanguageHolder?>? DataManagerSource { get; set; }

    /// <summary>Receives the name of the current language for the settings label; may be absent.</summary>
    public Action<string>? LanguageText { get; set; }

    /// <summary>Rewrites the typing-speed label of the settings after a language change; may be absent.</summary>
    public Action? TypingSpeedTextRefresh { get; set; }

    /// <summary>
    /// The current language. It is read from the profile owner whenever one is there, so a label that
    /// asks for its text before the manager's own start still gets the profile's language.
    /// A value that names no language (a damaged profile) reads as <see cref="FallbackLanguage"/>.
    /// </summary>
    public Language Language
    {
        get
        {
            var language = (_dataManager ?? DataManagerSource?.Invoke()) is { } holder ? holder.Language : _language;
            return Enum.IsDefined(language) ? language : FallbackLanguage;
        }
        set
        {
            _language = value;
            if ((_dataManager ?? DataManagerSource?.Invoke()) is { } holder) holder.Language = value;
        }
    }

    /// <summary>The registered labels, in registration order.</summary>
    public IReadOnlyList<ILocalizedLabel> LocalizationTexts => _localizationTexts;

    private TextTables Tables => _tables ??= TextTables.For(_contentRoot);

    /// <summary>The manager's start: takes the profile's language, then writes the language label.</summary>
    public void StartLocalization()
    {
        UpdateLanguage();
        SetLanguageText();
    }

    /// <summary>Takes the profile owner, copies its language and has it rewrite the quest titles.</summary>
    public void UpdateLanguage()
    {
        _dataManager = DataManagerSource?.Invoke();
        if (_dataManager == null)
        {
            Log.Warning("Couldn't find the data manager; the language stays " + _language);
            return;
        }
        _language = _dataManager.Language;
        if (!Enum.IsDefined(_language))
            Log.Warning($"The profile's language {(int)_language} is unknown; texts are shown in {FallbackLanguage} until it is changed");
        _dataManager.SetQuestsTitle();
    }

    /// <summary>Steps the language forward (true) or backward, wrapping, and refreshes every text shown.</summary>
    public void ChangeLanguage(bool next)
    {
        _dataManager ??= DataManagerSource?.Invoke();
        var language = Language.Step(next);
        _language = language;
        if (_dataManager != null)
        {
            _dataManager.Language = language;
            _dataManager.SetQuestsTitle();
        }
        SetLanguageText();
        SetLocalizationTexts();
        TypingSpeedTextRefresh?.Invoke();
    }

    /// <summary>Registers a label; it is refreshed at every language change until it is destroyed.</summary>
    public void AddLocalizationText(ILocalizedLabel localizationText) => _localizationTexts.Add(localizationText);

    /// <summary>Forgets a label (for labels that go away before their scene does).</summary>
    public void RemoveLocalizationText(ILocalizedLabel localizationText) => _localizationTexts.Remove(localizationText);

    public string GetTextByLocalizationID(LocalizationID localizationID) => GetTextByIndex(TextTables.UI, localizationID.ToString());

    public string GetTextByLocalizationIDString(string localizationID) => GetTextByIndex(TextTables.UI, localizationID);

    /// <summary>
    /// A tutorial text; where the table has one for the device the player used last (key + "_Keys" for the
    /// keyboard, + "_Pad" for a gamepad), that one, so the prompt names the keys or buttons in hand.
    /// </summary>
    public string GetTutoTextByID(int localizationID)
    {
        var key = localizationID.ToString(CultureInfo.InvariantCulture);
        var device = Runtime.Current?.Input.lastDevice ?? InputDevice.Mouse;
        if (device != InputDevice.Mouse)
        {
            var own = GetTextByIndex(TextTables.Tuto, key + (device == InputDevice.Gamepad ? "_Pad" : "_Keys"));
            if (own.Length > 0) return own;
        }
        return GetTextByIndex(TextTables.Tuto, key);
    }

    /// <summary>The castle's name at its current level: key location + "_" + tier + "_Name", tier = level / 5 + 1.</summary>
    public string GetCastleNameByLocationAndLevel<TLocation>(TLocation location, int level) where TLocation : struct, Enum =>
        CastleText(location.ToString(), level, "_Name");

    /// <summary>The castle's description at its current level: key location + "_" + tier + "_Description".</summary>
    public string GetCastleDescriptionByLocationAndLevel<TLocation>(TLocation location, int level) where TLocation : struct, Enum =>
        CastleText(location.ToString(), level, "_Description");

    /// <summary>
    /// The castle text of the level's tier; a castle upgraded past the last tier that has texts keeps the
    /// last one's name instead of showing nothing.
    /// </summary>
    private string CastleText(string location, int level, string suffix)
    {
        for (var l = Math.Max(0, level); ; l -= 5)
        {
            var text = GetTextByIndex(TextTables.Castles, CastleKey(location, l, suffix));
            if (text.Length > 0 || l < 5) return text;
        }
    }

    /// <summary>The castle table's key: location name, "_", tier (level / 5 + 1), then the suffix.</summary>
    public static string CastleKey(string location, int level, string suffix) =>
        location + "_" + (level / 5 + 1).ToString(CultureInfo.InvariantCulture) + suffix;

    public string GetEnemyDescriptionByEEnemy<TEnemy>(TEnemy eEnemy) where TEnemy : struct, Enum =>
        GetTextByIndex(TextTables.Enemies, eEnemy.ToString());

    public string GetQuestTitleByIndex(string index) => GetTextByIndex(TextTables.QuestsTitle, index);

    public string GetSpellDescriptionByIndex(string index) => GetTextByIndex(TextTables.Spells, index);

    public string GetTrapDescriptionByIndex(string index) => GetTextByIndex(TextTables.Traps, index);

    /// <summary>The key of an item's name in its table: the member name followed by "_Name" (MultiShot_Name).</summary>
    public static string NameKey(string member) => member + "_Name";

    /// <summary>The name a player reads for a spell: its "_Name" line in the spell table, or the configuration's own name when the table has none.</summary>
    public string GetSpellName(SpellConfig config) => Or(GetTextByIndex(TextTables.Spells, NameKey(config.Enum.ToString())), config.Name);

    /// <summary>The name a player reads for a trap: its "_Name" line in the trap table, or the configuration's own name.</summary>
    public string GetTrapName(TrapConfig config) => Or(GetTextByIndex(TextTables.Traps, NameKey(config.Enum.ToString())), config.Name);

    /// <summary>The name a player reads for an enemy kind: its "_Name" line in the enemy table, or the kind's own name.</summary>
    public string GetEnemyName(EEnemy eEnemy) => Or(GetTextByIndex(TextTables.Enemies, NameKey(eEnemy.ToString())), eEnemy.ToString());

    private static string Or(string text, string fallback) => string.IsNullOrEmpty(text) ? fallback : text;

    public string GetMissionDescriptionByIndex(string index) => GetTextByIndex(TextTables.Missions, index);

    /// <summary>
    /// The lines of a dialogue in the current language, in file order: every line of the dialogue table
    /// keyed <paramref name="idReference"/> that has a text in the language's column. An id that no line
    /// carries gives an empty list and a warning naming it.
    /// </summary>
    public List<DialogLine> GetDialogLines(string idReference)
    {
        var result = new List<DialogLine>();
        var table = Tables.Get(TextTables.Dialog);
        var column = table.ColumnOf(Language);
        if (column >= 0)
        {
            foreach (var fields in table.Lines)
            {
                if (!string.Equals(fields[0], idReference, StringComparison.Ordinal)) continue;
                if (column >= fields.Length || fields.Length <= TextTable.DialogFixedFields) continue;
                var name = fields[1];
                var side = fields[2];
                result.Add(new DialogLine(fields[column], name, side == "Left", FindPortrait(name, side, fields[3])));
            }
        }
        if (result.Count == 0) Log.Warning($"Couldn't find any line of the dialogue \"{idReference}\" in {table.Name}");
        return result;
    }

    /// <summary>
    /// The resource path "CharacterIcon/" + name + "/" + side + "_" + portrait when such a picture
    /// exists inside the portrait folder, otherwise null.
    /// </summary>
    public string? FindPortrait(string name, string side, string portrait) => FindPortrait(_contentRoot, name, side, portrait);

    /// <summary>The portrait's resource path under a content root, or null when it is not there.</summary>
    public static string? FindPortrait(string contentRoot, string name, string side, string portrait)
    {
        var resource = CharacterIconFolder + name + "/" + side + "_" + portrait;
        string folder, full;
        try
        {
            folder = Path.GetFullPath(Path.Combine(contentRoot, CharacterIconFolder));
            full = Path.GetFullPath(Path.Combine(contentRoot, resource));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        // Names come from a text table: they must not lead out of the portrait folder.
        if (!full.StartsWith(folder, StringComparison.Ordinal)) return null;
        foreach (var extension in PictureExtensions)
        {
            if (File.Exists(full + extension)) return resource;
        }
        return null;
    }

    /// <summary>The one lookup all others use: the key's text in the current language, or the empty text.</summary>
    internal string GetTextByIndex(string locationFile, string index) => Tables.Get(locationFile).Lookup(index, Language);

    /// <summary>Writes the name of the current language, in that language, into the settings label.</summary>
    private void SetLanguageText() => LanguageText?.Invoke(GetTextByLocalizationIDString(Language.ToString()));

    /// <summary>Has every registered label rewrite its text, in registration order; destroyed labels are dropped.</summary>
    private void SetLocalizationTexts()
    {
        _localizationTexts.RemoveAll(label => label.IsDestroyed);
        // A label may register another while refreshing; only those present now are refreshed.
        var count = _localizationTexts.Count;
        for (var i = 0; i < count && i < _localizationTexts.Count; i++) _localizationTexts[i].SetLocalizationText();
    }

    /// <summary>
    /// Puts numbers into the "##" placeholders of a text, first occurrence first. Numbers are written in
    /// plain decimal whatever the machine's culture. Placeholders left without a value stay as they are;
    /// values left without a placeholder are ignored. An inserted value is never read as a placeholder.
    /// </summary>
    public static string FillPlaceholders(string text, params object[] values)
    {
        if (values.Length == 0) return text;
        var result = new StringBuilder(text.Length + 8 * values.Length);
        var at = 0;
        foreach (var value in values)
        {
            var found = text.IndexOf("##", at, StringComparison.Ordinal);
            if (found < 0) break;
            result.Append(text, at, found - at);
            result.Append(value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value?.ToString());
            at = found + 2;
        }
        result.Append(text, at, text.Length - at);
        return result.ToString();
    }
}

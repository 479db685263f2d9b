using System.Collections.Concurrent;
using System.Text;
using Rampart.Engine.Content;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Data;

namespace Rampart.Game.Presentation;

/// <summary>
/// One text table, parsed: lines split at line feeds and trimmed at both ends, fields split at every
/// ";" with empty fields kept and never trimmed one by one. Line 0 is the header; field 0 of every line
/// is its key. There is no quoting: a text holds neither ";" nor a line feed.
/// </summary>
public sealed class TextTable
{
    /// <summary>Number of fixed fields after the key in the dialogue table: name, side, portrait.</summary>
    public const int DialogFixedFields = 3;

    private readonly string[][] _lines;
    private readonly Dictionary<string, int> _columns = new(StringComparer.Ordinal);

    /// <summary>The file the table came from, as shown in messages (for instance "Localization/UI.txt").</summary>
    public string Name { get; }

    /// <summary>Every line, the header first, each split into its fields. Blank lines are kept as one empty field.</summary>
    public IReadOnlyList<string[]> Lines => _lines;

    /// <summary>The header's fields (line 0), or none for an empty file.</summary>
    public string[] Header => _lines.Length > 0 ? _lines[0] : [];

    /// <summary>Problems found while parsing ("line 7: ..."), with 1-based line numbers as an editor shows them.</summary>
    public IReadOnlyList<string> Problems { get; }

    private TextTable(string name, string[][] lines, List<string> problems)
    {
        Name = name;
        _lines = lines;
        Problems = problems;
        var header = Header;
        for (var i = 0; i < header.Length; i++) _columns.TryAdd(header[i], i);
    }

    /// <summary>
    /// The position of a language's column: the first header field, from the left, equal to its code;
    /// -1 when the header has none.
    /// </summary>
    public int ColumnOf(Language language)
    {
        var code = language.ColumnCode();
        return code.Length > 0 && _columns.TryGetValue(code, out var column) ? column : -1;
    }

    /// <summary>
    /// The text of the first line, from line 0 (the header is scanned too), whose key is
    /// <paramref name="key"/> and that has a field in the language's column. Keys compare ordinally.
    /// An empty cell is a text like any other and ends the scan. When no line gives a text, the result
    /// is the empty text.
    /// </summary>
    public string Lookup(string key, Language language)
    {
        var column = ColumnOf(language);
        if (column < 0) return "";
        foreach (var fields in _lines)
        {
            if (column < fields.Length && string.Equals(fields[0], key, StringComparison.Ordinal))
                return fields[column];
        }
        return "";
    }

    /// <summary>Parses a table. Problems are collected, never thrown.</summary>
    /// <param name="dialog">The dialogue table: three fixed fields follow the key.</param>
    public static TextTable Parse(string name, string text, bool dialog = false)
    {
        var rawLines = text.Split('\n');
        // A final line feed leaves one empty piece behind it, which is no line of the table.
        var count = rawLines.Length;
        if (count > 1 && rawLines[^1].Trim().Length == 0) count--;

        var lines = new string[count][];
        for (var i = 0; i < count; i++) lines[i] = rawLines[i].Trim().Split(';');

        var problems = new List<string>();
        var table = new TextTable(name, lines, problems);
        if (count == 0 || (count == 1 && lines[0].Length == 1 && lines[0][0].Length == 0))
        {
            problems.Add("the table is empty");
            return table;
        }

        var needed = 0;
        foreach (var language in LanguageExtensions.All)
        {
            var column = table.ColumnOf(language);
            if (column < 0) problems.Add($"line 1: the header has no \"{language.ColumnCode()}\" column");
            else if (dialog && column <= DialogFixedFields)
                problems.Add($"line 1: the \"{language.ColumnCode()}\" column is one of the name, side and portrait fields (1 to 3)");
            needed = Math.Max(needed, column + 1);
        }
        if (dialog) needed = Math.Max(needed, DialogFixedFields + 1);

        for (var i = 1; i < count; i++)
        {
            var fields = lines[i];
            if (fields.Length == 1 && fields[0].Length == 0) continue; // a blank line
            if (fields.Length < needed)
                problems.Add($"line {i + 1}: key \"{fields[0]}\" has {fields.Length} fields where the header needs {needed}");
            else if (fields.Length > lines[0].Length)
                problems.Add($"line {i + 1}: key \"{fields[0]}\" has {fields.Length} fields where the header has {lines[0].Length}: a \";\" inside a text cuts it");
        }
        return table;
    }

    /// <summary>
    /// Reads and parses a table file. A missing or unreadable file gives an empty table and one log line;
    /// every parsing problem gives one log line naming the file and the line.
    /// </summary>
    public static TextTable Load(string contentRoot, string resourcePath, bool dialog = false)
    {
        var name = resourcePath + TextTables.Extension;
        var path = Path.Combine(contentRoot, name);
        string text;
        try
        {
            text = File.ReadAllText(path, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? "" : ": " + e.Message;
            Log.Error($"Couldn't find text table {name} in {contentRoot}{reason}");
            return Parse(name, "", dialog);
        }
        var table = Parse(name, text, dialog);
        foreach (var problem in table.Problems) Log.Warning($"{name}: {problem}");
        return table;
    }
}

/// <summary>
/// The nine text tables of a content root, each read and parsed once, on first use, and kept in memory.
/// </summary>
public sealed class TextTables
{
    /// <summary>File extension of the table files.</summary>
    public const string Extension = ".txt";

    public const string UI = "Localization/UI";
    public const string Tuto = "Localization/Tuto";
    public const string Castles = "Localization/Castles";
    public const string Enemies = "Localization/Enemies";
    public const string QuestsTitle = "Localization/QuestsTitle";
    public const string Spells = "Localization/Spells";
    public const string Traps = "Localization/Traps";
    public const string Missions = "Localization/Missions";
    public const string Dialog = "Localization/Dialog";

    /// <summary>The nine tables, in the order they are checked.</summary>
    public static IReadOnlyList<string> All { get; } = [UI, Tuto, Castles, Enemies, QuestsTitle, Spells, Traps, Missions, Dialog];

    private static readonly ConcurrentDictionary<string, TextTables> s_byRoot = new(StringComparer.Ordinal);

    private readonly ConcurrentDictionary<string, TextTable> _tables = new(StringComparer.Ordinal);

    public string ContentRoot { get; }

    public TextTables(string contentRoot) { ContentRoot = contentRoot; }

    /// <summary>The shared tables of a content root, so every manager of a run parses each file once.</summary>
    public static TextTables For(string contentRoot) =>
        s_byRoot.GetOrAdd(Path.GetFullPath(contentRoot), root => new TextTables(root));

    /// <summary>The table at a resource path such as "Localization/UI", parsed on first use.</summary>
    public TextTable Get(string resourcePath) =>
        _tables.GetOrAdd(resourcePath, p => TextTable.Load(ContentRoot, p, dialog: p == Dialog));
}

using System.Globalization;
using System.Numerics;
using Rampart.Engine.Content;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Input;

/// <summary>
/// Timed input read from a plain text file, played into the input layer as if a person used the mouse
/// and keyboard. One event a line: <c>WHEN ACTION ARGS</c>, where WHEN is a frame number (<c>120</c> or
/// <c>f120</c>) or seconds of real time since the start (<c>2.5s</c>). Coordinates are those of the
/// 1920x1080 reference picture, origin top left, as read off a screenshot.
/// <code>
/// # comments and blank lines are ignored
/// 30    click 960 540          # press, then release on the next frame
/// 40    down 300 700           # left button (add a button number: down 300 700 1)
/// 42    move 500 650
/// 44    up 500 650
/// 2.5s  key Escape             # press and release a key (KeyCode names)
/// 3s    keydown LeftShift
/// 3.2s  keyup LeftShift
/// 4s    text "Élodie"
/// 5s    wheel -1
/// 6s    screenshot shot.png    # commands for the host
/// 7s    quit
/// </code>
/// </summary>
public sealed class ScriptedInput
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;

    public sealed record Entry(int Line, int? Frame, float? Seconds, string Action, string[] Args);

    private readonly List<Entry> _entries;
    private int _next;
    private readonly List<(int frame, InputEvent e)> _deferred = new();

    public ScriptedInput(IEnumerable<Entry> entries) { _entries = entries.ToList(); }

    public IReadOnlyList<Entry> Entries => _entries;
    public bool Finished => _next >= _entries.Count && _deferred.Count == 0;

    /// <summary>Host commands (screenshot, quit, anything not an input action) as they come due.</summary>
    public event Action<string, string[]>? Command;

    /// <summary>The latest time a line may be given: a day.</summary>
    public const float MaxSeconds = 86_400f;

    public static ScriptedInput Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads a script; a line that cannot be read is an error naming the file and line.</summary>
    public static ScriptedInput Parse(string text, string source = "script")
    {
        var entries = new List<Entry>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = StripComment(lines[i]).Trim();
            if (raw.Length == 0) continue;
            var parts = Tokenize(raw);
            if (parts.Count < 2) throw new FormatException($"{source}:{i + 1}: expected WHEN ACTION, got '{raw}'");
            int? frame = null; float? seconds = null;
            var when = parts[0];
            if (when.EndsWith('s') && float.TryParse(when[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
            {
                // A time that never comes (NaN, infinity, past a day) would hold back every later line, the quit included.
                if (!float.IsFinite(s) || s < 0 || s > MaxSeconds)
                    throw new FormatException($"{source}:{i + 1}: the time '{when}' must be seconds from 0 to {MaxSeconds}");
                seconds = s;
            }
            else if (int.TryParse(when.TrimStart('f'), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f)) frame = f;
            else throw new FormatException($"{source}:{i + 1}: '{when}' is neither a frame number nor seconds like 2.5s");
            var action = parts[1].ToLowerInvariant();
            var args = parts.Skip(2).ToArray();
            Validate(action, args, source, i + 1);
            entries.Add(new Entry(i + 1, frame, seconds, action, args));
        }
        // Stable order by time of each kind; frames and seconds may be mixed and are resolved as they come.
        return new ScriptedInput(entries);
    }

    private static void Validate(string action, string[] args, string source, int line)
    {
        switch (action)
        {
            case "down": case "up": case "click":
                if (args.Length is < 2 or > 3 || !IsNum(args[0]) || !IsNum(args[1]) || (args.Length == 3 && !int.TryParse(args[2], out _)))
                    throw new FormatException($"{source}:{line}: {action} takes X Y [BUTTON]");
                break;
            case "move":
                if (args.Length != 2 || !IsNum(args[0]) || !IsNum(args[1])) throw new FormatException($"{source}:{line}: move takes X Y");
                break;
            case "key": case "keydown": case "keyup":
                if (args.Length != 1 || !Enum.TryParse<KeyCode>(args[0], true, out _)) throw new FormatException($"{source}:{line}: {action} takes a key name such as Escape, Return, A, F1");
                break;
            case "text":
                if (args.Length != 1) throw new FormatException($"{source}:{line}: text takes one quoted string");
                break;
            case "wheel":
                if (args.Length != 1 || !IsNum(args[0])) throw new FormatException($"{source}:{line}: wheel takes a number");
                break;
        }
        static bool IsNum(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>Queues the events due at this frame / time into <paramref name="input"/>.</summary>
    public void Play(InputState input, int frame, float unscaledSeconds, int screenWidth, int screenHeight)
    {
        for (var i = _deferred.Count - 1; i >= 0; i--)
        {
            if (_deferred[i].frame <= frame) { input.Queue(_deferred[i].e); _deferred.RemoveAt(i); }
        }
        while (_next < _entries.Count)
        {
            var e = _entries[_next];
            // An entry is timed by its frame or by its seconds (one without either is due at once).
            var due = e.Frame is { } at ? frame >= at : unscaledSeconds >= (e.Seconds ?? 0f);
            if (!due) break;
            _next++;
            Apply(e, input, frame, screenWidth, screenHeight);
        }
    }

    private void Apply(Entry e, InputState input, int frame, int w, int h)
    {
        Vector2 P(int i) => ToScreen(F(e.Args[i]), F(e.Args[i + 1]), w, h);
        int Button() => e.Args.Length == 3 ? int.Parse(e.Args[2], CultureInfo.InvariantCulture) : 0;
        switch (e.Action)
        {
            case "down": input.Queue(new InputEvent.PointerMove(P(0))); input.Queue(new InputEvent.PointerDown(P(0), Button())); break;
            case "move": input.Queue(new InputEvent.PointerMove(P(0))); break;
            case "up": input.Queue(new InputEvent.PointerMove(P(0))); input.Queue(new InputEvent.PointerUp(P(0), Button())); break;
            case "click":
                input.Queue(new InputEvent.PointerMove(P(0)));
                input.Queue(new InputEvent.PointerDown(P(0), Button()));
                _deferred.Add((frame + 1, new InputEvent.PointerUp(P(0), Button())));
                break;
            case "key":
            {
                var k = Enum.Parse<KeyCode>(e.Args[0], true);
                input.Queue(new InputEvent.KeyDown(k));
                _deferred.Add((frame + 1, new InputEvent.KeyUp(k)));
                break;
            }
            case "keydown": input.Queue(new InputEvent.KeyDown(Enum.Parse<KeyCode>(e.Args[0], true))); break;
            case "keyup": input.Queue(new InputEvent.KeyUp(Enum.Parse<KeyCode>(e.Args[0], true))); break;
            case "text": input.Queue(new InputEvent.Text(e.Args[0])); break;
            case "wheel": input.Queue(new InputEvent.Wheel(F(e.Args[0]))); break;
            default: Command?.Invoke(e.Action, e.Args); break;
        }
    }

    /// <summary>Reference picture coordinates (origin top left) to screen pixels (origin bottom left).</summary>
    public static Vector2 ToScreen(float x, float y, int screenWidth, int screenHeight) =>
        new(x / ReferenceWidth * screenWidth, screenHeight - y / ReferenceHeight * screenHeight);

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string StripComment(string line)
    {
        var inQuote = false;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') inQuote = !inQuote;
            else if (line[i] == '#' && !inQuote) return line[..i];
        }
        return line;
    }

    private static List<string> Tokenize(string s)
    {
        var result = new List<string>();
        var i = 0;
        while (i < s.Length)
        {
            if (char.IsWhiteSpace(s[i])) { i++; continue; }
            if (s[i] == '"')
            {
                var end = s.IndexOf('"', i + 1);
                if (end < 0) end = s.Length;
                result.Add(s[(i + 1)..end].Replace("\\n", "\n"));
                i = end + 1;
            }
            else
            {
                var start = i;
                while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
                result.Add(s[start..i]);
            }
        }
        return result;
    }
}

/*
 * Turns note text into a flat, time-ordered list of notes in one left-to-right pass. Parse creates
 * a single-use Parser, whose methods share a read position, a running beat and the last duration,
 * and append to the caller's list. ParseSequence hands each item to ParseNote or ParseGroup, and
 * ParseGroup calls it back for nested content, so repeats are already expanded in the result.
 * Malformed text ends the parse with a SoundRecipeException that gives a character position, and
 * no partial list is returned.
 */
using System.Globalization;

namespace Rampart.Engine.Audio;

/// <summary>One note (or chord, or rest) of a sequence: when it starts and how long it holds, in beats.</summary>
public readonly record struct Note(double StartBeat, double Beats, int[] MidiNotes)
{
    public bool IsRest => MidiNotes.Length == 0;

    /// <summary>Frequency in Hz of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}

/// <summary>
/// Reads the note notation of music tracks: items separated by commas, each a pitch and a duration.
/// Pitches: C4, F#3, Bb2 (A4 = 440 Hz), chords joined by "+" (C4+E4+G4), "r" for a rest.
/// Durations: w h q e s t (whole, half, quarter = one beat, eighth, sixteenth, thirty-second),
/// "." after one adds half, "3" after one makes a triplet, or a number of beats (1.5); left out, the
/// previous duration holds. Groups repeat: [C4 e, G4 e]x4.
/// </summary>
public static class NoteSequence
{
    /// <summary>
    /// Counts entries in the output list, so rests and the copies made by group repeats use it up
    /// too.
    /// </summary>
    public const int MaxNotes = 100_000;
    public const int MaxChord = 16;

    public static List<Note> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var notes = new List<Note>();
        var parser = new Parser(text, notes);
        parser.Run();
        return notes;
    }

    /// <summary>Total length in beats of parsed notes.</summary>
    public static double LengthInBeats(IReadOnlyList<Note> notes) =>
        notes.Count == 0 ? 0 : notes[^1].StartBeat + notes[^1].Beats;

    private sealed class Parser(string text, List<Note> output)
    {
        private int _pos;
        private double _beat;
        /// <summary>
        /// Starts at one beat, so a first note without a duration is a quarter. Rests update it
        /// too, and it carries into and out of groups.
        /// </summary>
        private double _lastBeats = 1;

        public void Run()
        {
            ParseSequence(topLevel: true);
            SkipSpace();
            if (_pos < text.Length) Fail($"unexpected '{text[_pos]}'");
        }

        /// <summary>
        /// Returns at the end of the text or, inside a group, with the position still on the "]",
        /// which ParseGroup consumes.
        /// </summary>
        private void ParseSequence(bool topLevel)
        {
            while (true)
            {
                SkipSpace();
                if (_pos >= text.Length) return;
                if (text[_pos] == ']') { if (topLevel) Fail("']' without '['"); return; }
                // Commas are skipped wherever an item could start, so leading, doubled and
                // trailing commas are accepted.
                if (text[_pos] == ',') { _pos++; continue; }
                if (text[_pos] == '[') ParseGroup();
                else ParseNote();
                SkipSpace();
                if (_pos < text.Length && text[_pos] is not (',' or ']')) Fail($"expected ',' but found '{text[_pos]}'");
            }
        }

        private void ParseGroup()
        {
            var open = _pos++;
            var first = output.Count;
            var startBeat = _beat;
            ParseSequence(topLevel: false);
            if (_pos >= text.Length) Fail("'[' is never closed", open);
            _pos++; // ']'
            SkipSpace();
            var times = 1;
            if (_pos < text.Length && text[_pos] is 'x' or 'X')
            {
                _pos++;
                var countStart = _pos;
                times = ReadInt();
                if (times is < 1 or > 256) Fail($"a group repeats 1 to 256 times, not {times}", countStart);
            }
            // Fixed before copying, because Add grows the same list. In [C4 e, G4 e]x4 the count
            // is 2 and the span 1 beat, so the copies shift by 1, 2 and 3 beats. Durations are
            // copied as first resolved, not inherited again on each repeat.
            var count = output.Count - first;
            var span = _beat - startBeat;
            for (var t = 1; t < times; t++)
            {
                for (var i = 0; i < count; i++)
                {
                    var n = output[first + i];
                    Add(n with { StartBeat = n.StartBeat + span * t });
                }
            }
            // The copies don't move the running beat, so it is set here to the end of the last
            // repeat.
            _beat = startBeat + span * times;
        }

        private void ParseNote()
        {
            var start = _pos;
            int[] midi;
            // An "r" directly followed by a digit is not taken as a rest and goes on to ReadPitch,
            // which rejects it; "r 1.5" with a space works.
            if (text[_pos] is 'r' or 'R' && (_pos + 1 >= text.Length || !char.IsDigit(text[_pos + 1])))
            {
                _pos++;
                midi = [];
            }
            else
            {
                var chord = new List<int> { ReadPitch() };
                while (_pos < text.Length && text[_pos] == '+')
                {
                    _pos++;
                    if (chord.Count == MaxChord) Fail($"a chord has at most {MaxChord} notes");
                    chord.Add(ReadPitch());
                }
                midi = chord.ToArray();
            }
            SkipSpace();
            var beats = _lastBeats;
            var durationStart = _pos;
            // The space before a letter is optional (C4e), but a numeric duration needs one, since
            // ReadInt would take its digits as part of the octave.
            if (_pos < text.Length && text[_pos] is not (',' or ']')) beats = ReadDuration();
            // Catches a written 0, which ReadDuration lets through.
            if (!(beats > 0)) Fail("a duration must be more than zero", durationStart);
            _lastBeats = beats;
            Add(new Note(_beat, beats, midi));
            _beat += beats;
        }

        /// <summary>
        /// Both new notes and repeated copies pass through here, so nested repeats stop at the
        /// limit while expanding.
        /// </summary>
        private void Add(Note note)
        {
            if (output.Count >= MaxNotes) Fail($"more than {MaxNotes} notes");
            output.Add(note);
        }

        private int ReadPitch()
        {
            var start = _pos;
            if (_pos >= text.Length) Fail("expected a note");
            var semitone = char.ToUpperInvariant(text[_pos]) switch
            {
                'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
                _ => int.MinValue,
            };
            if (semitone == int.MinValue) Fail($"'{text[_pos]}' is not a note (A to G, or r for a rest)");
            _pos++;
            // Only a lower-case "b" after the letter means flat, so "bb2" reads as B flat 2.
            if (_pos < text.Length && text[_pos] == '#') { semitone++; _pos++; }
            else if (_pos < text.Length && text[_pos] == 'b') { semitone--; _pos++; }
            var negative = _pos < text.Length && text[_pos] == '-';
            if (negative) _pos++;
            if (_pos >= text.Length || !char.IsAsciiDigit(text[_pos])) Fail("a note needs an octave, as in C4", start);
            var octave = ReadInt() * (negative ? -1 : 1);
            // Octave -1 starts at 0, so A4 is 12 * 5 + 9 = 69 and Bb2 is 12 * 3 + 11 - 1 = 46.
            var midi = 12 * (octave + 1) + semitone;
            if (midi is < 0 or > 127) Fail($"note {text[start.._pos]} is out of range", start);
            return midi;
        }

        private double ReadDuration()
        {
            var start = _pos;
            double beats;
            if (char.IsAsciiDigit(text[_pos]))
            {
                while (_pos < text.Length && (char.IsAsciiDigit(text[_pos]) || text[_pos] == '.')) _pos++;
                // The scan accepts any run of digits and dots; parsing then rejects one such as
                // 1.2.3.
                if (!double.TryParse(text.AsSpan(start, _pos - start), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out beats))
                    Fail($"'{text[start.._pos]}' is not a number of beats", start);
                if (beats > 1024) Fail("a note lasts at most 1024 beats", start);
                return beats;
            }
            beats = text[_pos] switch
            {
                'w' => 4, 'h' => 2, 'q' => 1, 'e' => 0.5, 's' => 0.25, 't' => 0.125,
                _ => -1,
            };
            if (beats < 0) Fail($"'{text[_pos]}' is not a duration (w h q e s t or a number of beats)");
            _pos++;
            // The dot must come before the 3: "e.3" gives 0.5 * 1.5 * 2/3 = 0.5 beats, while "e3."
            // leaves a dot that ParseSequence rejects.
            if (_pos < text.Length && text[_pos] == '.') { beats *= 1.5; _pos++; }
            if (_pos < text.Length && text[_pos] == '3') { beats *= 2.0 / 3.0; _pos++; }
            return beats;
        }

        private int ReadInt()
        {
            var start = _pos;
            while (_pos < text.Length && char.IsAsciiDigit(text[_pos])) _pos++;
            if (_pos == start) Fail("expected a number");
            if (!int.TryParse(text.AsSpan(start, _pos - start), NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                Fail("number too large", start);
            return value;
        }

        private void SkipSpace()
        {
            while (_pos < text.Length && char.IsWhiteSpace(text[_pos])) _pos++;
        }

        /// <summary>
        /// Positions are reported from 1. Callers pass the start of an item when reading has
        /// already moved past it.
        /// </summary>
        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        private void Fail(string what, int? at = null) =>
            throw new SoundRecipeException($"notes, at character {(at ?? _pos) + 1}: {what}.");
    }
}

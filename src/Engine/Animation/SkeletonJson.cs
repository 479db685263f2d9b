/*
 * Turns the JSON text of a rig into a SkeletonData, or into an empty one plus a reason. ReadFile
 * loads the text and hands it to Read, which calls TryRead and logs what went wrong; TryRead
 * itself only reports. TryRead parses the document and gives its root to a new Reader, whose lists
 * fill up section by section. Later sections look names up in earlier ones, so the sections have
 * to be read in a fixed order. A broken rule throws a RigFormatException carrying the JSON path of
 * the bad entry, and TryRead turns that into its error text.
 */
using System.Text.Json;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Animation;

/// <summary>
/// Reads rigs in our JSON format (docs/rig-format.md). A rig that cannot be read gives one error
/// line naming its source and an empty skeleton, never an exception.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// The deepest shape the reader looks at is a Bézier curve: document, animations, animation,
    /// bones, bone, timeline, key, curve, which is 8 levels. Text nested deeper than MaxDepth fails
    /// in the parser and is reported as invalid JSON, even inside properties the reader would
    /// ignore.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    /// <summary>Reads a rig file; its path names the rig in messages.</summary>
    public static SkeletonData ReadFile(string path)
    {
        string json;
        // The filter covers failures tied to the path or the disk; an exception of another kind
        // still reaches the caller.
        try { json = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Couldn't read the rig {path}: {ex.Message}");
            return SkeletonData.Empty(path);
        }
        return Read(json, path);
    }

    /// <summary>Reads rig text; <paramref name="sourceName"/> names the rig in messages.</summary>
    public static SkeletonData Read(string json, string sourceName)
    {
        // TryRead sets data on both outcomes, so the failure path below can return the empty
        // skeleton it already made.
        if (TryRead(json, sourceName, out var data, out var error)) return data;
        Log.Error($"Couldn't read the rig {sourceName}: {error}");
        return data;
    }

    /// <summary>Reads rig text without logging; on failure gives an empty skeleton and the reason.</summary>
    public static bool TryRead(string json, string sourceName, out SkeletonData data, out string error)
    {
        try
        {
            // Elements are views into this document and stop working once it is disposed. The
            // Reader therefore has to finish inside this block, and its results may hold strings
            // and numbers but no JsonElement.
            using var doc = JsonDocument.Parse(json, s_options);
            data = new Reader(sourceName).Read(doc.RootElement);
            error = "";
            return true;
        }
        catch (JsonException ex)
        {
            error = $"not valid JSON (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}): {ex.Message}";
        }
        catch (RigFormatException ex)
        {
            error = ex.Message;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            // Catches what the JSON calls themselves throw on content the Reader did not check
            // first, such as a string escape that is not valid text. There is no path in these
            // messages.
            error = $"unexpected content: {ex.Message}";
        }
        // Reached from the three catch blocks only, since success has already returned. Whatever
        // the Reader had collected is dropped, so callers don't see a half-read rig.
        data = SkeletonData.Empty(sourceName);
        return false;
    }

    /// <summary>
    /// Derives straight from Exception so that the filtered catch in TryRead does not match it; its
    /// message is passed on without the "unexpected content" prefix.
    /// </summary>
    private sealed class RigFormatException(string message) : Exception(message);

    /// <summary>
    /// Holds the state of one read. The lists are not cleared, so a second document needs a new
    /// Reader.
    /// </summary>
    private sealed class Reader(string name)
    {
        /// <summary>
        /// A bone's position here equals the index given to its BoneData, and timelines later use
        /// that index to find the bone in the skeleton. Append in file order and don't sort or
        /// remove.
        /// </summary>
        private readonly List<BoneData> _bones = [];
        /// <summary>
        /// Position equals SlotData index, as with the bones; skins and slot timelines address
        /// slots by it.
        /// </summary>
        private readonly List<SlotData> _slots = [];
        private readonly List<Skin> _skins = [];
        /// <summary>
        /// Names compare by exact characters, so "Step" and "step" are two events.
        /// </summary>
        private readonly Dictionary<string, EventData> _events = new(StringComparer.Ordinal);

        /// <summary>
        /// The order matters. Slots need the bones, skin entries need the slots, and animations
        /// look up bones, slots, attachments and declared events, so they come last.
        /// </summary>
        public SkeletonData Read(JsonElement root)
        {
            ExpectObject(root, "the document");
            ReadBones(root);
            ReadSkins(root);
            ReadSlots(root);
            ReadEvents(root);
            var animations = ReadAnimations(root);
            return new SkeletonData(name, [.. _bones], [.. _slots], [.. _skins], [.. _events.Values], animations);
        }

        private void ReadBones(JsonElement root)
        {
            // Bones are the one required section; the other four may be missing.
            if (!root.TryGetProperty("bones", out var bones)) throw Fail("it has no \"bones\" list");
            ExpectArray(bones, "bones");
            // Holds only the bones read so far, which is what forces parents to come first. If
            // "arm" at index 0 names "body" at index 1, the lookup fails. A bone thus cannot be
            // its own ancestor, and a parent's index is lower than its child's.
            var byName = new Dictionary<string, BoneData>(StringComparer.Ordinal);
            var i = 0;
            foreach (var b in bones.EnumerateArray())
            {
                var where = $"bones[{i}]";
                ExpectObject(b, where);
                var boneName = RequiredString(b, "name", where);
                if (byName.ContainsKey(boneName)) throw Fail($"{where}: the bone name \"{boneName}\" is used twice");
                BoneData? parent = null;
                var parentName = OptionalString(b, "parent", where);
                if (parentName != null && !byName.TryGetValue(parentName, out parent))
                    throw Fail($"{where} ({boneName}): its parent \"{parentName}\" must be a bone listed before it");
                // Missing values give a bone that changes nothing against its parent: no offset,
                // no turn, scale 1.
                var bone = new BoneData(i, boneName, parent,
                    Number(b, "x", 0, where), Number(b, "y", 0, where), Number(b, "rotation", 0, where),
                    Number(b, "scaleX", 1, where), Number(b, "scaleY", 1, where), Number(b, "length", 0, where));
                byName.Add(boneName, bone);
                _bones.Add(bone);
                i++;
            }
            if (_bones.Count == 0) throw Fail("the \"bones\" list is empty");
        }

        private void ReadSkins(JsonElement root)
        {
            // Slots are read after skins are known by name, but skin entries refer to slots:
            // keep the raw skin objects until the slots exist.
            if (!root.TryGetProperty("skins", out var skins)) return;
            ExpectObject(skins, "skins");
            _rawSkins = skins;
        }

        /// <summary>
        /// Set by ReadSkins and used up by ReadSlots while the document is still open; null when
        /// the rig has no "skins".
        /// </summary>
        private JsonElement? _rawSkins;

        /// <summary>
        /// Works in three passes: build the slots, then the skins that were kept back, then check
        /// each slot's starting attachment against those skins. The skins pass also runs when
        /// "slots" is missing, and then a skin entry naming a slot fails.
        /// </summary>
        private void ReadSlots(JsonElement root)
        {
            if (root.TryGetProperty("slots", out var slots))
            {
                ExpectArray(slots, "slots");
                var i = 0;
                foreach (var s in slots.EnumerateArray())
                {
                    var where = $"slots[{i}]";
                    ExpectObject(s, where);
                    var slotName = RequiredString(s, "name", where);
                    if (_slots.Exists(x => x.Name == slotName)) throw Fail($"{where}: the slot name \"{slotName}\" is used twice");
                    var boneName = RequiredString(s, "bone", where);
                    var bone = _bones.Find(x => x.Name == boneName)
                        ?? throw Fail($"{where} ({slotName}): there is no bone \"{boneName}\"");
                    var color = ColorValue(s, "color", Color.white, where);
                    // The attachment name is stored unchecked here, because no skin has been built
                    // yet; the last loop of this method checks it.
                    _slots.Add(new SlotData(i, slotName, bone, color, OptionalString(s, "attachment", where)));
                    i++;
                }
            }

            if (_rawSkins is { } skins)
            {
                foreach (var skinProp in skins.EnumerateObject())
                {
                    var where = $"skins.{skinProp.Name}";
                    // JSON text may repeat a property name, and enumerating an object yields both
                    // entries, so a repeat has to be looked for explicitly.
                    if (_skins.Exists(x => x.Name == skinProp.Name)) throw Fail($"skins: the skin name \"{skinProp.Name}\" is used twice");
                    var skin = new Skin(skinProp.Name);
                    ExpectObject(skinProp.Value, where);
                    foreach (var slotProp in skinProp.Value.EnumerateObject())
                    {
                        var slotWhere = $"{where}.{slotProp.Name}";
                        var slot = _slots.Find(x => x.Name == slotProp.Name) ?? throw Fail($"{slotWhere}: there is no slot \"{slotProp.Name}\"");
                        ExpectObject(slotProp.Value, slotWhere);
                        foreach (var att in slotProp.Value.EnumerateObject())
                            skin.Add(slot.Index, ReadAttachment(att.Name, att.Value, $"{slotWhere}.{att.Name}"));
                    }
                    _skins.Add(skin);
                }
            }

            // One skin having the attachment is enough. A slot "hand" starting with "sword" passes
            // if only the skin "knight" defines a sword for it; in a rig without skins, a slot
            // that names an attachment fails.
            foreach (var slot in _slots)
            {
                if (slot.AttachmentName != null && !AttachmentExists(slot.Index, slot.AttachmentName))
                    throw Fail($"slots[{slot.Index}] ({slot.Name}): no skin has the attachment \"{slot.AttachmentName}\" for it");
            }
        }

        /// <summary>
        /// Tells whether at least one skin knows the name for this slot, not whether the skin in
        /// use at run time does.
        /// </summary>
        private bool AttachmentExists(int slotIndex, string attachmentName) =>
            _skins.Exists(s => s.GetAttachment(slotIndex, attachmentName) != null);

        private RegionAttachment ReadAttachment(string attachmentName, JsonElement a, string where)
        {
            ExpectObject(a, where);
            var width = Number(a, "width", 1, where);
            var height = Number(a, "height", 1, where);
            // Zero is allowed, and only the size is checked: scaleX and scaleY may be negative.
            if (width < 0 || height < 0) throw Fail($"{where}: width and height cannot be negative");
            // Without a "path" the attachment's own name serves as the path, so the property is
            // needed only where the two differ.
            return new RegionAttachment(attachmentName, OptionalString(a, "path", where) ?? attachmentName,
                Number(a, "x", 0, where), Number(a, "y", 0, where), Number(a, "rotation", 0, where),
                Number(a, "scaleX", 1, where), Number(a, "scaleY", 1, where), width, height,
                Number(a, "pivotX", 0.5f, where), Number(a, "pivotY", 0.5f, where));
        }

        private void ReadEvents(JsonElement root)
        {
            if (!root.TryGetProperty("events", out var events)) return;
            ExpectObject(events, "events");
            foreach (var e in events.EnumerateObject())
            {
                var where = $"events.{e.Name}";
                ExpectObject(e.Value, where);
                if (_events.ContainsKey(e.Name)) throw Fail($"events: the event name \"{e.Name}\" is used twice");
                // These values are the defaults for the event's keys; ReadAnimation falls back to
                // them when a key leaves one out.
                _events[e.Name] = new EventData(e.Name, Integer(e.Value, "int", 0, where), Number(e.Value, "float", 0, where),
                    OptionalString(e.Value, "string", where));
            }
        }

        private Animation[] ReadAnimations(JsonElement root)
        {
            if (!root.TryGetProperty("animations", out var animations)) return [];
            ExpectObject(animations, "animations");
            var list = new List<Animation>();
            foreach (var a in animations.EnumerateObject())
            {
                if (list.Exists(x => x.Name == a.Name)) throw Fail($"animations: the animation name \"{a.Name}\" is used twice");
                list.Add(ReadAnimation(a.Name, a.Value));
            }
            return [.. list];
        }

        /// <summary>
        /// Collects bone and slot timelines into one list in file order, then the events. Names are
        /// resolved to indices here, so a misspelled bone or slot fails at load time.
        /// </summary>
        private Animation ReadAnimation(string animationName, JsonElement a)
        {
            var where = $"animations.{animationName}";
            ExpectObject(a, where);
            var timelines = new List<Timeline>();
            // Grows to the latest key or event time seen, and is the lower limit for an authored
            // "duration".
            float duration = 0;

            if (a.TryGetProperty("bones", out var bones))
            {
                ExpectObject(bones, $"{where}.bones");
                foreach (var b in bones.EnumerateObject())
                {
                    var bw = $"{where}.bones.{b.Name}";
                    var bone = _bones.Find(x => x.Name == b.Name) ?? throw Fail($"{bw}: there is no bone \"{b.Name}\"");
                    ExpectObject(b.Value, bw);
                    foreach (var t in b.Value.EnumerateObject())
                    {
                        var tw = $"{bw}.{t.Name}";
                        switch (t.Name)
                        {
                            case "rotate":
                            {
                                // Keys returns arrays of equal length, and the values are read at
                                // the same index, so times[k], curves[k] and angles[k] belong to
                                // one key.
                                var keys = Keys(t.Value, tw, out var times, out var curves);
                                var angles = new float[keys.Length];
                                for (var k = 0; k < keys.Length; k++) angles[k] = Number(keys[k], "angle", 0, $"{tw}[{k}]");
                                timelines.Add(new RotateTimeline(bone.Index, times, curves, angles));
                                break;
                            }
                            case "translate":
                            case "scale":
                            {
                                var keys = Keys(t.Value, tw, out var times, out var curves);
                                // Scale keys multiply the setup scale and translate keys add to
                                // the setup position, so a missing axis must become 1 or 0 to
                                // leave it alone. A scale key with only "x": 2 doubles x and keeps
                                // y.
                                var neutral = t.Name == "scale" ? 1f : 0f;
                                var x = new float[keys.Length]; var y = new float[keys.Length];
                                for (var k = 0; k < keys.Length; k++)
                                {
                                    x[k] = Number(keys[k], "x", neutral, $"{tw}[{k}]");
                                    y[k] = Number(keys[k], "y", neutral, $"{tw}[{k}]");
                                }
                                timelines.Add(t.Name == "scale"
                                    ? new ScaleTimeline(bone.Index, times, curves, x, y)
                                    : new TranslateTimeline(bone.Index, times, curves, x, y));
                                break;
                            }
                            default:
                                throw Fail($"{tw}: unknown bone timeline (use rotate, translate or scale)");
                        }
                        // The last list entry is the timeline just added, because an unknown name
                        // has thrown. Rotate keys ending at 1.2 and translate keys ending at 0.8
                        // give 1.2.
                        duration = Math.Max(duration, timelines[^1].Duration);
                    }
                }
            }

            if (a.TryGetProperty("slots", out var slots))
            {
                ExpectObject(slots, $"{where}.slots");
                foreach (var s in slots.EnumerateObject())
                {
                    var sw = $"{where}.slots.{s.Name}";
                    var slot = _slots.Find(x => x.Name == s.Name) ?? throw Fail($"{sw}: there is no slot \"{s.Name}\"");
                    ExpectObject(s.Value, sw);
                    foreach (var t in s.Value.EnumerateObject())
                    {
                        var tw = $"{sw}.{t.Name}";
                        switch (t.Name)
                        {
                            case "color":
                            {
                                var keys = Keys(t.Value, tw, out var times, out var curves);
                                var colors = new Color[keys.Length];
                                for (var k = 0; k < keys.Length; k++)
                                {
                                    // Checked first because ColorValue would quietly turn a
                                    // missing colour into white.
                                    if (!keys[k].TryGetProperty("color", out _)) throw Fail($"{tw}[{k}]: a colour key needs \"color\"");
                                    colors[k] = ColorValue(keys[k], "color", Color.white, $"{tw}[{k}]");
                                }
                                timelines.Add(new ColorTimeline(slot.Index, times, curves, colors));
                                break;
                            }
                            case "attachment":
                            {
                                // An attachment switches at its key with no easing, so the curves
                                // are dropped. Keys still validates a "curve" written there.
                                var keys = Keys(t.Value, tw, out var times, out _);
                                var names = new string?[keys.Length];
                                for (var k = 0; k < keys.Length; k++)
                                {
                                    // A missing or null name is a valid key that hides the slot's
                                    // attachment; only real names are looked up in the skins.
                                    var n = OptionalString(keys[k], "name", $"{tw}[{k}]");
                                    if (n != null && !AttachmentExists(slot.Index, n))
                                        throw Fail($"{tw}[{k}]: no skin has the attachment \"{n}\" for the slot {slot.Name}");
                                    names[k] = n;
                                }
                                timelines.Add(new AttachmentTimeline(slot.Index, times, names));
                                break;
                            }
                            default:
                                throw Fail($"{tw}: unknown slot timeline (use color or attachment)");
                        }
                        duration = Math.Max(duration, timelines[^1].Duration);
                    }
                }
            }

            var events = new List<SkeletonEvent>();
            if (a.TryGetProperty("events", out var evs))
            {
                ExpectArray(evs, $"{where}.events");
                var k = 0;
                foreach (var e in evs.EnumerateArray())
                {
                    var ew = $"{where}.events[{k}]";
                    ExpectObject(e, ew);
                    var evName = RequiredString(e, "name", ew);
                    if (!_events.TryGetValue(evName, out var data))
                        throw Fail($"{ew}: the event \"{evName}\" is not declared in \"events\"");
                    var time = Number(e, "time", 0, ew);
                    if (time < 0) throw Fail($"{ew}: time cannot be negative");
                    // A missing or null "int" or "float" takes the declared value. For "string"
                    // the two cases differ: leaving it out keeps the declared text, while an
                    // explicit null clears it for this key.
                    events.Add(new SkeletonEvent(data, time, Integer(e, "int", data.Int, ew), Number(e, "float", data.Float, ew),
                        e.TryGetProperty("string", out _) ? OptionalString(e, "string", ew) : data.String));
                    // Unlike timeline keys, events may be listed out of time order, so each one is
                    // compared instead of trusting the last.
                    duration = Math.Max(duration, time);
                    k++;
                }
            }
            // Stable: equal times keep the authored order.
            var sorted = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToArray();

            if (a.TryGetProperty("duration", out _))
            {
                var authored = Number(a, "duration", 0, where);
                // An animation may run on after its last key but may not cut it off. With a last
                // key at 1.0, a duration of 1.5 leaves half a second of held pose, and 0.8 is
                // refused.
                if (authored < duration) throw Fail($"{where}: \"duration\" {authored} is shorter than its last key or event ({duration})");
                duration = authored;
            }
            return new Animation(animationName, duration, [.. timelines], sorted);
        }

        /// <summary>Reads a key list: times ascending and not negative, one curve per key.</summary>
        private JsonElement[] Keys(JsonElement list, string where, out float[] times, out KeyCurve[] curves)
        {
            ExpectArray(list, where);
            var keys = list.EnumerateArray().ToArray();
            // Timeline.FindKey reads times[0] without checking the length, so an empty list must
            // not get past this point.
            if (keys.Length == 0) throw Fail($"{where}: a timeline needs at least one key");
            times = new float[keys.Length];
            curves = new KeyCurve[keys.Length];
            for (var k = 0; k < keys.Length; k++)
            {
                var kw = $"{where}[{k}]";
                ExpectObject(keys[k], kw);
                times[k] = Number(keys[k], "time", 0, kw);
                if (times[k] < 0) throw Fail($"{kw}: time cannot be negative");
                // FindKey searches by halving and needs ascending times. Equal times are allowed
                // and make a jump: with times 0, 1, 1, the search at time 1 lands on index 2, so
                // the value of index 1 is approached and then replaced at once.
                if (k > 0 && times[k] < times[k - 1]) throw Fail($"{kw}: keys must be in time order ({times[k]} comes after {times[k - 1]})");
                // The last key's curve is validated too, although CurveTimeline.Locate has no next
                // key to ease toward and does not use it.
                curves[k] = Curve(keys[k], kw);
            }
            return keys;
        }

        /// <summary>
        /// Accepts three forms: nothing or null for linear, a name in exactly this spelling, or
        /// four numbers.
        /// </summary>
        private KeyCurve Curve(JsonElement key, string where)
        {
            if (!key.TryGetProperty("curve", out var c) || c.ValueKind == JsonValueKind.Null) return KeyCurve.Linear;
            if (c.ValueKind == JsonValueKind.String)
            {
                return c.GetString() switch
                {
                    "linear" => KeyCurve.Linear,
                    "stepped" => KeyCurve.Stepped,
                    var other => throw Fail($"{where}.curve: \"{other}\" is not a curve (use \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2])"),
                };
            }
            // The kind is tested first because GetArrayLength throws on anything but an array. The
            // exact length also keeps the index into v within bounds below.
            if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4)
            {
                var v = new float[4];
                var i = 0;
                foreach (var n in c.EnumerateArray())
                {
                    if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out var f) || !float.IsFinite(f))
                        throw Fail($"{where}.curve: the Bézier values must be numbers");
                    v[i++] = f;
                }
                // KeyCurve.Bezier would clamp these x values silently; refusing them here tells
                // the author instead. The y values are free, so a curve can overshoot: [0.3, 1.5,
                // 0.7, 1] reaches about 1.06 halfway along its parameter.
                if (v[0] < 0 || v[0] > 1 || v[2] < 0 || v[2] > 1)
                    throw Fail($"{where}.curve: the control points' x must lie between 0 and 1");
                return KeyCurve.Bezier(v[0], v[1], v[2], v[3]);
            }
            throw Fail($"{where}.curve: use \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2]");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)". That
        /// works on the right of ?? and lets the compiler see that the path ends.
        /// </summary>
        private Exception Fail(string message) => new RigFormatException(message);

        /// <summary>
        /// Call this before looking up or enumerating properties. On another kind of value those
        /// calls throw InvalidOperationException, and the message would lose the path.
        /// </summary>
        private void ExpectObject(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail($"{where} must be an object");
        }

        private void ExpectArray(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail($"{where} must be a list");
        }

        /// <summary>
        /// Only a missing or null property gets the fallback; a value of the wrong kind fails
        /// instead of being replaced.
        /// </summary>
        private float Number(JsonElement obj, string prop, float fallback, string where)
        {
            if (!obj.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            if (v.ValueKind != JsonValueKind.Number) throw Fail($"{where}.{prop} must be a number");
            // A number too large for a float can come back as infinity with a successful result,
            // so 1e40 is caught by the finite test. Without it, infinity would spread into poses
            // and durations.
            if (!v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Fail($"{where}.{prop} is out of range");
            return f;
        }

        private int Integer(JsonElement obj, string prop, int fallback, string where)
        {
            if (!obj.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            // Both 2.5 and 3000000000 end here: the first is not whole, the second does not fit in
            // 32 bits.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Fail($"{where}.{prop} must be a whole number");
            return i;
        }

        /// <summary>
        /// Missing and null both give null. Callers that must tell them apart, as the event
        /// "string" does, test for the property themselves.
        /// </summary>
        private string? OptionalString(JsonElement obj, string prop, string where)
        {
            if (!obj.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Fail($"{where}.{prop} must be a text");
            return v.GetString();
        }

        private string RequiredString(JsonElement obj, string prop, string where)
        {
            var s = OptionalString(obj, prop, where);
            // Empty text counts as missing, so bones and slots have a non-empty name to be looked
            // up by.
            if (string.IsNullOrEmpty(s)) throw Fail($"{where} needs a \"{prop}\"");
            return s;
        }

        private Color ColorValue(JsonElement obj, string prop, Color fallback, string where)
        {
            var s = OptionalString(obj, prop, where);
            // The fallback covers only an absent colour; text that does not parse is an error.
            if (s == null) return fallback;
            if (!Color.TryParse(s, out var c)) throw Fail($"{where}.{prop}: \"{s}\" is not a colour (use #RRGGBB or #RRGGBBAA)");
            return c;
        }
    }
}

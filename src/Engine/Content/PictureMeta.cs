using System.Numerics;
using System.Text.Json;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Content;

/// <summary>
/// How a picture is placed, read from its sidecar "name.meta.json":
/// <c>{ "pivot": { "x": 0.5, "y": 0 }, "pixelsPerUnit": 100, "border": { "left": 8, "bottom": 8, "right": 8, "top": 8 } }</c>.
/// Every field is optional. The pivot is a fraction of the picture (x from the left, y from the bottom);
/// pixels per unit and the border are in the picture's own pixels (an SVG's user units).
/// </summary>
public sealed record PictureMeta(Vector2 Pivot, float PixelsPerUnit, Vector4 Border)
{
    public const float DefaultPixelsPerUnit = 100f;

    public static PictureMeta Default { get; } = new(new Vector2(0.5f, 0.5f), DefaultPixelsPerUnit, Vector4.Zero);

    /// <summary>Reads a sidecar; a malformed one gives one error line naming <paramref name="fileName"/> and the defaults for what is wrong.</summary>
    public static PictureMeta Parse(ReadOnlySpan<byte> json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error($"Malformed picture settings '{fileName}' (line {e.LineNumber + 1}): {e.Message} Using the default pivot and scale.");
            return Default;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Malformed picture settings '{fileName}': expected an object. Using the default pivot and scale.");
                return Default;
            }
            var problems = new List<string>();
            var pivot = Default.Pivot;
            var ppu = Default.PixelsPerUnit;
            var border = Vector4.Zero;

            if (TryGet(root, "pivot", out var p))
            {
                if (ReadNumber(p, "x", out var x) && ReadNumber(p, "y", out var y)) pivot = new Vector2(x, y);
                else problems.Add("'pivot' needs numbers 'x' and 'y'");
            }
            if (TryGet(root, "pixelsPerUnit", out var u))
            {
                if (u.ValueKind == JsonValueKind.Number && u.TryGetSingle(out var v) && v > 0 && float.IsFinite(v)) ppu = v;
                else problems.Add("'pixelsPerUnit' must be a positive number");
            }
            if (TryGet(root, "border", out var b))
            {
                if (ReadNumber(b, "left", out var l) && ReadNumber(b, "bottom", out var bo) && ReadNumber(b, "right", out var r) && ReadNumber(b, "top", out var t)
                    && l >= 0 && bo >= 0 && r >= 0 && t >= 0)
                    border = new Vector4(l, bo, r, t);
                else problems.Add("'border' needs numbers 'left', 'bottom', 'right' and 'top', none negative");
            }
            if (problems.Count > 0)
                Log.Error($"Malformed picture settings '{fileName}': {string.Join("; ", problems)}. Using the defaults for those.");
            return new PictureMeta(pivot, ppu, border);
        }
    }

    private static bool TryGet(JsonElement obj, string name, out JsonElement value)
    {
        foreach (var prop in obj.EnumerateObject())
            if (string.Equals(prop.Name, name, StringComparison.OrdinalIgnoreCase)) { value = prop.Value; return true; }
        value = default;
        return false;
    }

    private static bool ReadNumber(JsonElement obj, string name, out float value)
    {
        value = 0;
        return obj.ValueKind == JsonValueKind.Object && TryGet(obj, name, out var e)
            && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value);
    }
}

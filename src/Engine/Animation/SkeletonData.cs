using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.Animation;

/// <summary>The setup pose of one bone. Bones are listed parents first.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent, float x, float y, float rotation, float scaleX, float scaleY, float length)
    {
        Index = index; Name = name; Parent = parent;
        X = x; Y = y; Rotation = rotation; ScaleX = scaleX; ScaleY = scaleY; Length = length;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; }
    public float Y { get; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    /// <summary>Length along the bone's x axis, for tools and debug drawing; 0 when not given.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}

/// <summary>A slot: a place in the draw order attached to a bone, with a colour and the setup attachment.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, Color color, string? attachmentName)
    {
        Index = index; Name = name; Bone = bone; Color = color; AttachmentName = attachmentName;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; }
    public string? AttachmentName { get; }

    public override string ToString() => Name;
}

/// <summary>
/// A picture region placed in its bone's space: its pivot (fractions of the picture, 0.5/0.5 the
/// centre) sits at (X, Y), turned by Rotation and scaled, Width by Height units before scaling.
/// </summary>
public sealed class RegionAttachment
{
    private readonly Vector2[] _corners = new Vector2[4];

    internal RegionAttachment(string name, string path, float x, float y, float rotation, float scaleX, float scaleY,
        float width, float height, float pivotX, float pivotY)
    {
        Name = name; Path = path; X = x; Y = y; Rotation = rotation; ScaleX = scaleX; ScaleY = scaleY;
        Width = width; Height = height; PivotX = pivotX; PivotY = pivotY;
        var m = Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(x, y);
        var left = -pivotX * width; var right = (1 - pivotX) * width;
        var bottom = -pivotY * height; var top = (1 - pivotY) * height;
        _corners[0] = Vector2.Transform(new Vector2(left, bottom), m);
        _corners[1] = Vector2.Transform(new Vector2(right, bottom), m);
        _corners[2] = Vector2.Transform(new Vector2(right, top), m);
        _corners[3] = Vector2.Transform(new Vector2(left, top), m);
    }

    public string Name { get; }
    /// <summary>Picture path under the content root.</summary>
    public string Path { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    public float Width { get; }
    public float Height { get; }
    public float PivotX { get; }
    public float PivotY { get; }

    /// <summary>
    /// The renderer's resolved picture for <see cref="Path"/>, set once through
    /// <see cref="SkeletonData.BindPictures"/>; copied into every quad of this attachment.
    /// </summary>
    public object? Handle { get; internal set; }

    /// <summary>True once a handle was bound for this attachment (even a null one).</summary>
    internal bool HandleBound;

    /// <summary>Corners in bone space: bottom-left, bottom-right, top-right, top-left.</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    public override string ToString() => Name;
}

/// <summary>A named set of attachments per slot.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), RegionAttachment> _attachments = new();

    internal Skin(string name) { Name = name; }

    public string Name { get; }

    internal void Add(int slotIndex, RegionAttachment attachment) => _attachments[(slotIndex, attachment.Name)] = attachment;

    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        _attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    /// <summary>Every attachment of the skin, of all its slots (for example to know which pictures a rig needs).</summary>
    public Dictionary<(int Slot, string Name), RegionAttachment>.ValueCollection All => _attachments.Values;

    public override string ToString() => Name;
}

/// <summary>A named event with its default values.</summary>
public sealed class EventData
{
    internal EventData(string name, int intValue, float floatValue, string? stringValue)
    {
        Name = name; Int = intValue; Float = floatValue; String = stringValue;
    }

    public string Name { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    public override string ToString() => Name;
}

/// <summary>One key of an animation's event list: an event at a time, with its values.</summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(EventData data, float time, int intValue, float floatValue, string? stringValue)
    {
        Data = data; Time = time; Int = intValue; Float = floatValue; String = stringValue;
    }

    public EventData Data { get; }
    public string Name => Data.Name;
    /// <summary>Seconds from the animation's start.</summary>
    public float Time { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    public override string ToString() => $"{Name}@{Time}";
}

/// <summary>A named animation: timelines that pose bones and slots, and events in time order.</summary>
public sealed class Animation
{
    internal Animation(string name, float duration, Timeline[] timelines, SkeletonEvent[] events)
    {
        Name = name; Duration = duration; TimelinesArray = timelines; EventsArray = events;
    }

    internal readonly Timeline[] TimelinesArray;
    internal readonly SkeletonEvent[] EventsArray;

    public string Name { get; }
    /// <summary>Seconds; the last key or event, or the authored duration when longer.</summary>
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines => TimelinesArray;
    /// <summary>Sorted by time; equal times keep the authored order.</summary>
    public IReadOnlyList<SkeletonEvent> Events => EventsArray;

    /// <summary>
    /// Poses <paramref name="skeleton"/> at <paramref name="time"/> seconds (wrapped when looping,
    /// held at the end otherwise), blending every keyed value toward the animation's by alpha.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1f)
    {
        if (loop && Duration > 0) time %= Duration;
        else if (time > Duration) time = Duration;
        if (time < 0) time = 0;
        var timelines = TimelinesArray;
        for (var i = 0; i < timelines.Length; i++) timelines[i].Apply(skeleton, time, alpha);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The immutable, shared definition of a rig: bones, slots, skins, events and animations.
/// Many <see cref="Skeleton"/>s can pose the same data.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> _bonesByName;
    private readonly Dictionary<string, SlotData> _slotsByName;
    private readonly Dictionary<string, Animation> _animationsByName;
    private readonly Dictionary<string, EventData> _eventsByName;
    private readonly Dictionary<string, Skin> _skinsByName;

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin[] skins, EventData[] events, Animation[] animations)
    {
        Name = name; Bones = bones; Slots = slots; Skins = skins; Events = events; Animations = animations;
        _bonesByName = bones.ToDictionary(b => b.Name, StringComparer.Ordinal);
        _slotsByName = slots.ToDictionary(s => s.Name, StringComparer.Ordinal);
        _animationsByName = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
        _eventsByName = events.ToDictionary(e => e.Name, StringComparer.Ordinal);
        _skinsByName = skins.ToDictionary(s => s.Name, StringComparer.Ordinal);
        DefaultSkin = _skinsByName.GetValueOrDefault("default");
    }

    /// <summary>A rig with no bones, slots or animations, used when a file cannot be read.</summary>
    public static SkeletonData Empty(string name) => new(name, [], [], [], [], []);

    /// <summary>The file or asset name it was read from.</summary>
    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyList<Skin> Skins { get; }
    public Skin? DefaultSkin { get; }
    public IReadOnlyList<EventData> Events { get; }
    public IReadOnlyList<Animation> Animations { get; }

    public bool IsEmpty => Bones.Count == 0;

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);
    public Animation? FindAnimation(string name) => _animationsByName.GetValueOrDefault(name);
    public EventData? FindEvent(string name) => _eventsByName.GetValueOrDefault(name);
    public Skin? FindSkin(string name) => _skinsByName.GetValueOrDefault(name);

    /// <summary>
    /// Lets the renderer resolve every attachment's picture once (for example to an atlas region);
    /// the result is carried by the quads as <see cref="SpriteQuad.Handle"/>.
    /// </summary>
    public void BindPictures(Func<string, object?> resolve)
    {
        foreach (var skin in Skins)
            foreach (var a in skin.All)
            {
                a.Handle = resolve(a.Path);
                a.HandleBound = true;
            }
    }

    /// <summary>Keeps <paramref name="handle"/> on every attachment showing the picture at <paramref name="path"/>.</summary>
    public void BindPicture(string path, object? handle)
    {
        foreach (var skin in Skins)
            foreach (var a in skin.All)
                if (a.Path == path) { a.Handle = handle; a.HandleBound = true; }
    }

    public override string ToString() => Name;
}

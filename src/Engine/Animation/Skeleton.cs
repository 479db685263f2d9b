using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Animation;

/// <summary>
/// A bone of a posed skeleton: its local values (set by animations, then free to change in the
/// local-update hook) and its world transform, computed by <see cref="Skeleton.UpdateWorldTransform"/>.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data; Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public string Name => Data.Name;
    public Bone? Parent { get; }

    public float X, Y;
    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public float Rotation;
    public float ScaleX, ScaleY;

    /// <summary>Bone space to world (row vectors: world = local point × matrix).</summary>
    public Matrix3x2 WorldMatrix { get; internal set; } = Matrix3x2.Identity;

    public Vector2 WorldPosition => WorldMatrix.Translation;
    public float WorldX => WorldMatrix.M31;
    public float WorldY => WorldMatrix.M32;

    /// <summary>World direction of the bone's x axis, in degrees (flip and parents included).</summary>
    public float WorldRotationX => MathF.Atan2(WorldMatrix.M12, WorldMatrix.M11) * Mathf.Rad2Deg;

    /// <summary>World length of one unit along the bone's x axis.</summary>
    public float WorldScaleX => MathF.Sqrt(WorldMatrix.M11 * WorldMatrix.M11 + WorldMatrix.M12 * WorldMatrix.M12);

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    internal Matrix3x2 LocalMatrix()
    {
        var r = Rotation * Mathf.Deg2Rad;
        var cos = MathF.Cos(r); var sin = MathF.Sin(r);
        // Scale, then rotate, then translate (row-vector order).
        return new Matrix3x2(cos * ScaleX, sin * ScaleX, -sin * ScaleY, cos * ScaleY, X, Y);
    }

    public override string ToString() => Name;
}

/// <summary>A slot of a posed skeleton: its colour and the attachment it shows.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone) { Data = data; Bone = bone; Color = data.Color; }

    public SlotData Data { get; }
    public string Name => Data.Name;
    public Bone Bone { get; }
    public Color Color;
    /// <summary>The shown attachment, or null when the slot is empty.</summary>
    public RegionAttachment? Attachment { get; internal set; }

    /// <summary>The setup attachment resolved through the current skin.</summary>
    internal RegionAttachment? SetupAttachment;

    public override string ToString() => Name;
}

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: local bone values, world transforms, slot
/// colours and attachments. Place it with <see cref="X"/>/<see cref="Y"/>/<see cref="Scale"/>,
/// mirror it with <see cref="FlipX"/>, tint it with <see cref="Color"/>.
/// </summary>
public sealed class Skeleton
{
    internal readonly Bone[] BonesArray;
    internal readonly Slot[] SlotsArray;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        BonesArray = new Bone[data.Bones.Count];
        for (var i = 0; i < BonesArray.Length; i++)
        {
            var bd = data.Bones[i];
            BonesArray[i] = new Bone(bd, bd.Parent == null ? null : BonesArray[bd.Parent.Index]);
        }
        SlotsArray = new Slot[data.Slots.Count];
        for (var i = 0; i < SlotsArray.Length; i++)
        {
            var sd = data.Slots[i];
            SlotsArray[i] = new Slot(sd, BonesArray[sd.Bone.Index]);
        }
        Skin = data.DefaultSkin;
        ResolveSetupAttachments();
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => BonesArray;
    /// <summary>In draw order, first drawn first.</summary>
    public IReadOnlyList<Slot> Slots => SlotsArray;

    /// <summary>Root placement in world units.</summary>
    public float X, Y;
    /// <summary>Root rotation in degrees.</summary>
    public float Rotation;
    public Vector2 Scale = Vector2.One;
    /// <summary>Mirrors the whole skeleton horizontally (its x scale becomes negative).</summary>
    public bool FlipX;
    public bool FlipY;
    /// <summary>Multiplies every slot's colour, alpha included.</summary>
    public Color Color = Color.white;

    /// <summary>Washes every slot toward white, 0 (none) to 1 (a white silhouette): a hit's flash.</summary>
    public float Flash;

    /// <summary>The alpha of <see cref="Color"/> (fades the whole skeleton).</summary>
    public float A { get => Color.a; set => Color.a = value; }

    /// <summary>The skin searched first for attachments; the default skin is searched after it.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>
    /// Where the skeleton's own placement sits in the world (its game object's transform); applied
    /// after <see cref="X"/>, <see cref="Y"/>, <see cref="Rotation"/>, <see cref="Scale"/> and the flips.
    /// </summary>
    public Matrix3x2 Placement = Matrix3x2.Identity;

    /// <summary>Skeleton space to world.</summary>
    public Matrix3x2 RootMatrix =>
        Matrix3x2.CreateScale(Scale.X * (FlipX ? -1 : 1), Scale.Y * (FlipY ? -1 : 1))
        * Matrix3x2.CreateRotation(Rotation * Mathf.Deg2Rad)
        * Matrix3x2.CreateTranslation(X, Y)
        * Placement;

    /// <summary>The bone of that exact name, or null with a "Couldn't find" line in the log.</summary>
    public Bone? FindBone(string name)
    {
        foreach (var b in BonesArray) if (b.Data.Name == name) return b;
        Log.Warning($"Couldn't find the bone {name} in the skeleton {Data.Name}");
        return null;
    }

    /// <summary>The slot of that exact name, or null with a "Couldn't find" line in the log.</summary>
    public Slot? FindSlot(string name)
    {
        foreach (var s in SlotsArray) if (s.Data.Name == name) return s;
        Log.Warning($"Couldn't find the slot {name} in the skeleton {Data.Name}");
        return null;
    }

    /// <summary>World position of the named bone's origin; null when there is no such bone.</summary>
    public Vector2? GetBoneWorldPosition(string boneName) => FindBone(boneName)?.WorldPosition;

    /// <summary>Switches to the named skin and shows its setup attachments; false when there is none.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin == null)
        {
            Log.Warning($"Couldn't find the skin {name} in the skeleton {Data.Name}");
            return false;
        }
        Skin = skin;
        ResolveSetupAttachments();
        SetSlotsToSetupPose();
        return true;
    }

    /// <summary>The attachment of that name for a slot, from the current skin then the default skin.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);

    /// <summary>
    /// Shows the named attachment on a slot (null hides it). False when the name is unknown. An
    /// animation state puts slots back to their setup before each pose, so to keep a change while
    /// animations play, make it in the local-update hook.
    /// </summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        return slot != null && SetAttachment(slot.Data.Index, attachmentName);
    }

    internal bool SetAttachment(int slotIndex, string? name)
    {
        var slot = SlotsArray[slotIndex];
        if (name == null) { slot.Attachment = null; return true; }
        if (slot.Attachment != null && string.Equals(slot.Attachment.Name, name, StringComparison.Ordinal)) return true;
        var a = GetAttachment(slotIndex, name);
        if (a == null) return false;
        slot.Attachment = a;
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in BonesArray) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in SlotsArray)
        {
            s.Color = s.Data.Color;
            s.Attachment = s.SetupAttachment;
        }
    }

    private void ResolveSetupAttachments()
    {
        foreach (var s in SlotsArray)
            s.SetupAttachment = s.Data.AttachmentName == null ? null : GetAttachment(s.Data.Index, s.Data.AttachmentName);
    }

    /// <summary>Computes every bone's world transform from the local values, parents first.</summary>
    public void UpdateWorldTransform()
    {
        var root = RootMatrix;
        var bones = BonesArray;
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            b.WorldMatrix = b.LocalMatrix() * (b.Parent == null ? root : b.Parent.WorldMatrix);
        }
    }

    /// <summary>
    /// Appends one quad per slot showing an attachment, in draw order, to <paramref name="buffer"/>,
    /// using the world transforms of the last <see cref="UpdateWorldTransform"/>. Fully transparent
    /// quads are skipped. Returns how many were added.
    /// </summary>
    public int FillQuads(QuadBuffer buffer)
    {
        var added = 0;
        var tint = Color;
        foreach (var slot in SlotsArray)
        {
            var a = slot.Attachment;
            if (a == null) continue;
            var c = tint * slot.Color;
            if (c.a <= 0) continue;
            var m = slot.Bone.WorldMatrix;
            var corners = a.Corners;
            buffer.Add(new SpriteQuad
            {
                Path = a.Path,
                Handle = a.Handle,
                BottomLeft = Vector2.Transform(corners[0], m),
                BottomRight = Vector2.Transform(corners[1], m),
                TopRight = Vector2.Transform(corners[2], m),
                TopLeft = Vector2.Transform(corners[3], m),
                Color = c,
                Flash = Flash,
            });
            added++;
        }
        return added;
    }

    public override string ToString() => Data.Name;
}

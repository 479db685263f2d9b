using System.Diagnostics.CodeAnalysis;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Animation;

/// <summary>
/// Plays a rig on a game object. Every frame, after LateUpdate, an enabled component advances its
/// <see cref="AnimationState"/> by the scaled frame time, applies the pose, runs
/// <see cref="UpdateLocal"/> and computes world transforms under the object's transform. A disabled
/// component keeps its pose (frozen) and is still drawn while <see cref="rendererEnabled"/> is on.
/// Set <see cref="skeletonData"/>, and optionally <see cref="AnimationName"/> (played on track 0 from
/// the start) and <see cref="initialFlipX"/>, when building the object.
/// </summary>
public class SkeletonAnimation : Behaviour, ISteppedComponent
{
    private SkeletonData? _skeletonData;
    private AnimatedSkeleton? _animated;
    // Copies of a template share its fields until they build their own pose: the id of the builder
    // tells whose it is (a copy gets a new id, while a reference to the component would be remapped).
    private int _animatedOwnerId;
    private bool _initialFlipX;
    private float _timeScale = 1f;
    // Registered with the runtime's runner under this id; a copy carries the template's value but
    // has its own id, so it registers itself.
    private int _registeredAs;
    int ISteppedComponent.RegisteredAs { get => _registeredAs; set => _registeredAs = value; }
    void ISteppedComponent.Advance(float deltaTime) => Advance(deltaTime);

    /// <summary>The rig; setting another one rebuilds the pose on next use.</summary>
    public SkeletonData? skeletonData
    {
        get => _skeletonData;
        set
        {
            if (ReferenceEquals(_skeletonData, value)) return;
            _skeletonData = value;
            _animated = null;
        }
    }

    /// <summary>Played on track 0 when the pose is built (with <see cref="loop"/>); none when empty.</summary>
    public string? AnimationName;
    public bool loop = true;
    /// <summary>The skin used instead of the default one.</summary>
    public string? initialSkinName;

    /// <summary>Mirrors the skeleton horizontally; takes effect at once on a built pose too.</summary>
    public bool initialFlipX
    {
        get => _initialFlipX;
        set
        {
            _initialFlipX = value;
            if (HasOwnPose) _animated.Skeleton.FlipX = value;
        }
    }

    /// <summary>The animation state's time scale.</summary>
    public float timeScale
    {
        get => HasOwnPose ? _animated.TimeScale : _timeScale;
        set
        {
            _timeScale = value;
            if (HasOwnPose) _animated.TimeScale = value;
        }
    }

    /// <summary>Whether the skeleton is drawn (separately from <see cref="Behaviour.enabled"/>, which freezes it).</summary>
    public bool rendererEnabled = true;
    public int sortingLayer;
    public int sortingOrder;

    /// <summary>Runs after the animations posed the bones and before world transforms; turn bones here.</summary>
    public event Action<SkeletonAnimation>? UpdateLocal;

    public AnimatedSkeleton Animated => EnsurePose();
    public Skeleton Skeleton => EnsurePose().Skeleton;
    public Skeleton skeleton => Skeleton;
    public AnimationState AnimationState => EnsurePose().AnimationState;
    public AnimationState state => AnimationState;

    [MemberNotNullWhen(true, nameof(_animated))]
    private bool HasOwnPose => _animated != null && _animatedOwnerId == GetInstanceID();

    protected override void Awake()
    {
        SkeletonAnimationSystem.For(EngineObject.Rt).Add(this);
        // A component just added has no rig yet: it is built when first needed.
        if (_skeletonData != null) EnsurePose();
    }

    protected override void OnDestroy()
    {
        Runtime.Current?.TryGetService<SkeletonAnimationSystem>()?.Remove(this);
    }

    /// <summary>Builds the pose again from the fields: setup pose, skin, flip, time scale, then the start animation.</summary>
    public void Initialize(bool overwrite = false)
    {
        if (HasOwnPose && !overwrite) return;
        var data = _skeletonData;
        if (data == null)
        {
            Log.Warning($"Couldn't find the skeleton data of {name}: it plays and draws nothing");
            data = SkeletonData.Empty(name);
        }
        var animated = new AnimatedSkeleton(data) { TimeScale = _timeScale };
        animated.Skeleton.FlipX = _initialFlipX;
        if (!string.IsNullOrEmpty(initialSkinName)) animated.Skeleton.SetSkin(initialSkinName);
        animated.UpdateLocal += _ => UpdateLocal?.Invoke(this);
        _animated = animated;
        _animatedOwnerId = GetInstanceID();
        if (!string.IsNullOrEmpty(AnimationName)) animated.AnimationState.SetAnimation(0, AnimationName, loop);
        animated.Skeleton.Placement = gameObject.transform.localToWorldMatrix;
        animated.Skeleton.UpdateWorldTransform();
    }

    private AnimatedSkeleton EnsurePose()
    {
        if (!HasOwnPose) Initialize(overwrite: true);
        return _animated ?? throw new InvalidOperationException($"The skeleton of {name} was not built.");
    }

    internal void Advance(float deltaTime)
    {
        var animated = EnsurePose();
        animated.Skeleton.Placement = transform.localToWorldMatrix;
        animated.Update(deltaTime);
    }

    /// <summary>Appends this skeleton's quads in draw order (world units).</summary>
    public int FillQuads(QuadBuffer buffer)
    {
        var animated = EnsurePose();
        if (!enabled) // frozen: still follow the object
        {
            animated.Skeleton.Placement = transform.localToWorldMatrix;
            animated.Skeleton.UpdateWorldTransform();
        }
        return animated.FillQuads(buffer);
    }

    /// <summary>
    /// Every drawn skeleton of the current runtime, as sorted draw-list quads: sorting layer, order,
    /// then creation. <paramref name="resolve"/> turns a picture path into a sprite, once per
    /// picture of a rig (the result, even none, is kept on the rig; none draws a plain colour).
    /// </summary>
    public static void AddAllToDrawList(DrawList list, Func<string, Sprite?> resolve) =>
        Runtime.Current?.TryGetService<SkeletonAnimationSystem>()?.AddToDrawList(list, resolve);
}

/// <summary>Advances the runtime's skeletons after LateUpdate and hands their quads to the drawing.</summary>
internal sealed class SkeletonAnimationSystem : SteppedRunner<SkeletonAnimation>, IWorldListDrawer
{
    private readonly QuadBuffer _quads = new(64);

    private SkeletonAnimationSystem(Runtime runtime) : base(runtime) { WorldListDrawers.For(runtime).Add(this); }

    public static SkeletonAnimationSystem For(Runtime runtime) => For(runtime, FramePhase.AfterLateUpdate, static r => new SkeletonAnimationSystem(r));

    public void AddToDrawList(DrawList list, Func<string, Sprite?> resolve)
    {
        Compact();
        foreach (var s in All)
        {
            if (!IsRegistered(s) || !s.rendererEnabled || s.IsDestroyed || !s.gameObject.activeInHierarchy) continue;
            // Resolve the pictures shown before filling, so each path is resolved once per rig.
            foreach (var slot in s.Skeleton.SlotsArray)
            {
                var a = slot.Attachment;
                if (a != null && !a.HandleBound) s.Skeleton.Data.BindPicture(a.Path, resolve(a.Path));
            }
            _quads.Clear();
            s.FillQuads(_quads);
            var key = DrawList.Key(s.sortingLayer, s.sortingOrder, s.GetInstanceID());
            var quads = _quads.AsSpan();
            for (var i = 0; i < quads.Length; i++)
            {
                ref readonly var q = ref quads[i];
                list.Add(q.ToDrawQuad(q.Handle as Sprite, key));
            }
        }
    }
}

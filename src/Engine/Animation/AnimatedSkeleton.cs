using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Animation;

/// <summary>
/// A skeleton with its animation state, advanced once a frame: the state moves on and raises its
/// notices, the pose is applied, <see cref="UpdateLocal"/> runs (add rotation to bones here), then
/// the world transforms are computed. <see cref="Frozen"/> keeps the pose and the clock still.
/// </summary>
public sealed class AnimatedSkeleton
{
    public AnimatedSkeleton(SkeletonData data)
    {
        Skeleton = new Skeleton(data);
        AnimationState = new AnimationState(data);
    }

    public SkeletonData Data => Skeleton.Data;
    public Skeleton Skeleton { get; }
    public AnimationState AnimationState { get; }

    /// <summary>The animation state's time scale.</summary>
    public float TimeScale
    {
        get => AnimationState.TimeScale;
        set => AnimationState.TimeScale = value;
    }

    /// <summary>While true, time does not advance, no notice is raised and the pose stays as it is.</summary>
    public bool Frozen { get; set; }

    /// <summary>Runs after the animations posed the bones and before world transforms are computed.</summary>
    public event Action<AnimatedSkeleton>? UpdateLocal;

    public void Update(float deltaTime)
    {
        if (!Frozen)
        {
            AnimationState.Update(deltaTime);
            AnimationState.Apply(Skeleton);
            if (UpdateLocal != null)
            {
                try { UpdateLocal(this); }
                catch (Exception ex) { Log.Error($"The local update of the skeleton {Data.Name} failed: {ex}"); }
            }
        }
        // Placement and flip may change while frozen; the local pose itself stays.
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Appends the skeleton's quads in draw order; see <see cref="Skeleton.FillQuads"/>.</summary>
    public int FillQuads(QuadBuffer buffer) => Skeleton.FillQuads(buffer);
}

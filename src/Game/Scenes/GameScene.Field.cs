using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>The battle's field: the camera, the castle with its places, the spike trap, the parents of what fights on the road, the aim and the background.</summary>
public static partial class GameScene
{
    /// <summary>The parents of the heroes, the archers, the enemies, the projectiles and the enemies' bars.</summary>
    private readonly record struct Field(Transform Heroes, Transform Archers, Transform Enemies, Transform Projectiles, Transform Bars);

    private static Camera BuildCamera()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = UIBuild.Hex("#8CC7E8");
        return camera;
    }

    /// <summary>The castle: its picture, its collider, where the hero and the five support archers stand.</summary>
    private static Castle BuildCastle(Transform world)
    {
        var castleObject = new GameObject("Castle") { tag = Tags.Castle };
        castleObject.transform.SetParent(world, false);
        castleObject.transform.position = new Vector3(CastleFrontX - 1.5f, 0, 0);
        var castleCollider = castleObject.AddComponent<BoxCollider2D>();
        var castle = castleObject.AddComponent<Castle>();
        castle._Picture = CastlePicture(castleObject.transform);
        castle._Collider = castleCollider;
        castle._ColliderRectSize = new Vector2(3f, 10f);
        // The hero stands at the back of the wall, so that arrows can reach the enemies at its foot.
        castle._MainHeroPosition = UIBuild.Anchor("MainHeroPosition", castleObject.transform, new Vector3(-1.4f, 0.9f, 0));
        castle._SupportArcher1Position = UIBuild.Anchor("SupportArcher1Position", castleObject.transform, new Vector3(-0.6f, 0.9f, 0));
        castle._SupportArcher2Position = UIBuild.Anchor("SupportArcher2Position", castleObject.transform, new Vector3(0.6f, 0.9f, 0));
        castle._SupportArcher3Position = UIBuild.Anchor("SupportArcher3Position", castleObject.transform, new Vector3(-0.6f, -0.3f, 0));
        castle._SupportArcher4Position = UIBuild.Anchor("SupportArcher4Position", castleObject.transform, new Vector3(0.6f, -0.3f, 0));
        castle._SupportArcher5Position = UIBuild.Anchor("SupportArcher5Position", castleObject.transform, new Vector3(0f, -1.2f, 0));
        return castle;
    }

    /// <summary>The spike trap in front of the castle: its four spikes on the road.</summary>
    private static SpikeTrap BuildSpikeTrap(Transform world)
    {
        var spikes = new GameObject("SpikeTrap") { tag = "Trap" };
        spikes.transform.SetParent(world, false);
        spikes.transform.position = new Vector3(CastleFrontX + 1.5f, RoadBottom + 0.15f, 0);
        spikes.AddComponent<BoxCollider2D>().size = new Vector2(2f, 8f);
        for (var i = 0; i < 4; i++)
        {
            var spike = new GameObject("Spike" + i);
            spike.transform.SetParent(spikes.transform, false);
            spike.transform.localPosition = new Vector3(-0.75f + 0.5f * i, 0, 0);
            spike.transform.localScale = new Vector3(WorldScale, WorldScale, 1);
            spike.AddComponent<SpriteRenderer>().sortingOrder = SpikesOrder;
        }
        var trap = spikes.AddComponent<SpikeTrap>();
        return trap;
    }

    private static void BuildCastleGroup(Castle castle, SpikeTrap trap)
    {
        var group = new GameObject("CastleGroup").AddComponent<CastleGroup>();
        group.Castle = castle;
        group.SpikeTrap = trap;
    }

    /// <summary>The parents of what fights on the road, and the aim with its marker.</summary>
    private static Field BuildField(Transform world)
    {
        var heroes = UIBuild.Child("Heroes", world);
        var archers = UIBuild.Child("SupportArchers", world);
        var enemies = UIBuild.Child("Enemies", world);
        var projectiles = UIBuild.Child("Projectiles", world);
        var bars = UIBuild.Child("EnemiesBars", world);
        // A press on a control of the display (a spell button, the settings) is the control's, not an aim.
        var aim = new GameObject("AimManager").AddComponent<AimManager>();
        aim.IsPointerOverControl = () => EventSystem.current?.IsPointerOverGameObject() ?? false;
        aim.Marker = AimMarker(world);
        aim.ShowMarker = () => GameServices.Data?.ShowAimMarker ?? true;
        return new Field(heroes, archers, enemies, projectiles, bars);
    }

    private static SpriteRenderer BuildBackground(Transform world)
    {
        // The background is drawn in the world behind everything, its own colours untinted, scaled so
        // its 1920 x 1080 picture fills the camera's 16:9 view exactly.
        var backgroundObject = new GameObject("Background");
        backgroundObject.transform.SetParent(world, false);
        backgroundObject.transform.localScale = new Vector3(WorldScale, WorldScale, 1);
        var background = backgroundObject.AddComponent<SpriteRenderer>();
        background.sortingOrder = BackgroundOrder;
        backgroundObject.AddComponent<LivingBackground>()._Base = background;
        return background;
    }

    /// <summary>The small reticle on the aimed point while the button is held, over the enemies, faint.</summary>
    private static GameObject AimMarker(Transform world)
    {
        var marker = new GameObject("AimMarker");
        marker.transform.SetParent(world, false);
        marker.transform.localScale = new Vector3(0.42f, 0.42f, 1);
        var picture = marker.AddComponent<SpriteRenderer>();
        picture.sprite = Picture("UI/Battle/Crosshair");
        picture.color = new Color(1, 1, 1, 0.75f);
        picture.sortingOrder = AimMarkerOrder;
        marker.SetActive(false);
        return marker;
    }

    /// <summary>
    /// The castle picture's centre: the left fifth of the view (its 440 pixels are a fifth of 1920), its
    /// right side just short of the front where the enemies stop, so they strike the wall itself.
    /// </summary>
    private const float CastleCentreX = CastleFrontX - 0.12f - 220f / 115f * WorldScale;

    /// <summary>The castle's picture, anchored at its foot just below the road, on the left fifth of the view.</summary>
    private static SpriteRenderer CastlePicture(Transform castle)
    {
        var go = new GameObject("CastlePicture");
        go.transform.SetParent(castle, false);
        go.transform.localScale = new Vector3(WorldScale, WorldScale, 1);
        go.transform.position = new Vector3(CastleCentreX, RoadBottom - 0.1f, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = CastleOrder;
        return renderer;
    }
}

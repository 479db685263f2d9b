using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>The world behind the interface: the camera, the castle with its hero's and archers' places, and the village behind it.</summary>
public static partial class CastleScene
{
    /// <summary>The world's root, the castle, and the parents of the heroes, the archers and the dialogues' cast.</summary>
    private readonly record struct HubWorld(Transform Root, Castle Castle, Transform Heroes, Transform Archers, Transform Cast);

    private static void BuildCamera()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = UIBuild.Hex("#9bd7f0");
    }

    /// <summary>The castle on the left with the places of the hero on its wall and of the support archers.</summary>
    private static HubWorld BuildWorld()
    {
        var world = new GameObject("World").transform;
        var castleObject = new GameObject("Castle") { tag = Tags.Castle };
        castleObject.transform.SetParent(world, false);
        castleObject.transform.position = new Vector3(GameScene.CastleFrontX - 1.5f, 0, 0);
        var castle = castleObject.AddComponent<Castle>();
        castle._Picture = CastlePicture(castleObject.transform);
        castle._MainHeroPosition = UIBuild.Anchor("MainHeroPosition", castleObject.transform, new Vector3(-1.4f, 0.9f, 0));
        castle._SupportArcher1Position = UIBuild.Anchor("SupportArcher1Position", castleObject.transform, new Vector3(-0.6f, 0.9f, 0));
        castle._SupportArcher2Position = UIBuild.Anchor("SupportArcher2Position", castleObject.transform, new Vector3(0.6f, 0.9f, 0));
        castle._SupportArcher3Position = UIBuild.Anchor("SupportArcher3Position", castleObject.transform, new Vector3(-0.6f, -0.3f, 0));
        castle._SupportArcher4Position = UIBuild.Anchor("SupportArcher4Position", castleObject.transform, new Vector3(0.6f, -0.3f, 0));
        castle._SupportArcher5Position = UIBuild.Anchor("SupportArcher5Position", castleObject.transform, new Vector3(0f, -1.2f, 0));
        var group = new GameObject("CastleGroup").AddComponent<CastleGroup>();
        group.Castle = castle;
        var heroes = UIBuild.Child("Heroes", world);
        var archers = UIBuild.Child("SupportArchers", world);
        var cast = UIBuild.Child("CharactersForDialog", world);
        return new HubWorld(world, castle, heroes, archers, cast);
    }

    /// <summary>
    /// The village, drawn in the world behind the castle and the hero; the controller sets its picture on
    /// the returned image, which only holds it.
    /// </summary>
    private static Image BuildBackdrop(Transform world)
    {
        var backgroundCanvas = UIBuild.Canvas("BackgroundHolder", -100);
        var backgroundRect = UIBuild.Fill("Background", backgroundCanvas.transform);
        var background = UIBuild.Image(backgroundRect, Color.clear);
        var backdrop = new GameObject("Backdrop");
        backdrop.transform.SetParent(world, false);
        backdrop.transform.localPosition = new Vector3(0, 0, 10);
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        backdropRenderer.sortingOrder = -1000;
        backdrop.AddComponent<WorldBackdrop>()._Source = background;
        var living = backdrop.AddComponent<LivingBackground>();
        living._Base = backdropRenderer;
        living.ChapterOf = LivingBackground.BookChapterOf;
        return background;
    }

    /// <summary>The castle's picture in the world, anchored at its foot below the road as in the battle, so the hero and archers find its wall tops.</summary>
    private static SpriteRenderer CastlePicture(Transform castle)
    {
        var go = new GameObject("CastlePicture");
        go.transform.SetParent(castle, false);
        go.transform.localScale = new Vector3(GameScene.WorldScale, GameScene.WorldScale, 1);
        go.transform.position = new Vector3(GameScene.CastleFrontX - 0.12f - 220f / 115f * GameScene.WorldScale, GameScene.RoadBottom - 0.1f, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = GameScene.CastleOrder;
        return renderer;
    }
}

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

/// <summary>The battle's head-up display: the hero's bar with its level, magic, experience and the castle's health, the progression and boss bars, the boss's banner, the gold and the two spell buttons.</summary>
public static partial class GameScene
{
    /// <summary>What the dialogue box hides of the display while it speaks.</summary>
    private readonly record struct Hud(GameObject HeroBar, GameObject Gold, GameObject FirstSpell, GameObject SecondSpell, GameObject Progression);

    private static Hud BuildHud(Transform canvas, GameSceneManager manager, Castle castle, BattleFeedback feedback)
    {
        var heroBar = UIBuild.Box("HeroBar", canvas, new Vector2(0, 1), new Vector2(330, -100), new Vector2(600, 160));
        manager._HeroBar = heroBar.gameObject;
        var badge = UIBuild.Box("LevelBadge", heroBar, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(120, 120));
        UIBuild.Image(badge, Color.white, Picture("UI/Header/LevelBadge"));
        manager._Level = UIBuild.Label(UIBuild.Fill("Level", badge, 10), "1", 50, HudCream, TextAnchor.MiddleCenter, FontStyle.Bold);
        manager._HeroMagicBar = MakeBar("MagicBar", heroBar, new Vector2(0.6f, 0.72f), new Vector2(440, 60), "Magic");
        manager._HeroExperienceBar = MakeBar("ExperienceBar", heroBar, new Vector2(0.6f, 0.28f), new Vector2(440, 52), "Experience");
        var castleBar = MakeBar("CastleHealthBar", heroBar, new Vector2(0.6f, -0.2f), new Vector2(440, 56), "Health");
        UIBuild.Image(UIBuild.Box("CastleIcon", castleBar.transform, new Vector2(0, 0.5f), new Vector2(-36, 0), new Vector2(64, 64)), Color.white, Picture("UI/Icons/Castle"));
        castle._HealthBar = castleBar;
        manager._ProgressionBar = MakeBar("ProgressionBar", canvas, new Vector2(0.5f, 0.95f), new Vector2(700, 60), "Progression");
        manager._BossHealthBar = MakeBar("BossHealthBar", canvas, new Vector2(0.5f, 0.95f), new Vector2(700, 64), "Boss", "UI/Bars/Frame_Boss");
        manager._BossHealthBar.gameObject.SetActive(false);
        // The boss's name, on a ribbon under its bar while it comes in.
        var bossBanner = UIBuild.Box("BossBanner", canvas, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(660, 148));
        UIBuild.Image(bossBanner, new Color(1f, 0.6f, 0.55f, 1f), Picture("UI/Outcome/Banner_Victory"));
        var bossName = UIBuild.Label(UIBuild.Rect("Name", bossBanner, new Vector2(0.14f, 0.2f), new Vector2(0.86f, 0.8f)), "", 54, UIBuild.Hex("#FFF3D6"), TextAnchor.MiddleCenter, FontStyle.Bold);
        feedback.UseBanner(bossBanner, bossName);

        var goldRect = UIBuild.Box("Gold", canvas, new Vector2(1, 1), new Vector2(-310, -60), new Vector2(320, 80));
        UIBuild.Image(goldRect, Color.white, Picture("UI/Header/CurrencySlot"));
        UIBuild.Image(UIBuild.Box("GoldIcon", goldRect, new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(64, 64)), Color.white, Picture("UI/Icons/Gold"));
        manager._GoldText = UIBuild.Label(UIBuild.Rect("GoldText", goldRect, Vector2.Zero, Vector2.One, new Vector2(86, 6), new Vector2(-16, -6)), "0", 42, UIBuild.Hex("#FFE08A"), TextAnchor.MiddleCenter, FontStyle.Bold);

        manager._FirstSpellAvailableVFX = SpellGlow("FirstSpellAvailableVFX", canvas, new Vector2(-130, 120));
        manager._SecondSpellAvailableVFX = SpellGlow("SecondSpellAvailableVFX", canvas, new Vector2(130, 120));
        manager._FirstSpellButton = SpellButton("FirstSpellButton", canvas, new Vector2(-130, 120), manager.UseFirstSpell);
        manager._SecondSpellButton = SpellButton("SecondSpellButton", canvas, new Vector2(130, 120), manager.UseSecondSpell);
        return new Hud(heroBar.gameObject, goldRect.gameObject, manager._FirstSpellButton.gameObject, manager._SecondSpellButton.gameObject, manager._ProgressionBar.gameObject);
    }

    /// <summary>
    /// A bar of the art: its frame (UI/Bars/Frame, trough 14 pixels in from the sides and 16 from top
    /// and bottom of its 440 x 60) with the fill picture of <paramref name="fill"/> filled from the left,
    /// and "current / max" over it.
    /// </summary>
    private static Bar MakeBar(string name, Transform parent, Vector2 anchor, Vector2 size, string fill, string frame = "UI/Bars/Frame")
    {
        var rect = UIBuild.Box(name, parent, anchor, Vector2.Zero, size);
        UIBuild.Image(rect, Color.white, Picture(frame));
        float insetX = 14f * size.Y / 60f + 2, insetY = 16f * size.Y / 60f;
        var fillRect = UIBuild.Rect("Filling", rect, Vector2.Zero, Vector2.One, new Vector2(insetX, insetY), new Vector2(-insetX, -insetY));
        var image = UIBuild.Image(fillRect, Color.white, Picture("UI/Bars/Fill_" + fill));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        ColourBlindFill.Attach(image, fill);
        var bar = rect.gameObject.AddComponent<Bar>();
        bar._BarFilling = image;
        var cream = UIBuild.Hex("#FFF3D6");
        var textSize = (int)(size.Y * 0.45f);
        bar._BarCurrentNumber = UIBuild.Label(UIBuild.Rect("Current", rect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(10, 0), new Vector2(-14, 0)), "", textSize, cream, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Label(UIBuild.Box("Slash", rect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, size.Y)), "/", textSize, cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        bar._BarMaxNumber = UIBuild.Label(UIBuild.Rect("Max", rect, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(14, 0), new Vector2(-10, 0)), "", textSize, cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        return bar;
    }

    /// <summary>
    /// A spell button: the round of UI/Battle/SpellButton with the spell's icon in its socket, dim, and
    /// over it the same icon filled from the bottom as the magic gathers (the button's target graphic).
    /// </summary>
    private static Button SpellButton(string name, Transform parent, Vector2 position, Action onClick)
    {
        var rect = UIBuild.Box(name, parent, new Vector2(0.5f, 0), position, new Vector2(200, 200));
        UIBuild.Image(rect, Color.white, Picture("UI/Battle/SpellButton"), raycastTarget: true);
        UIBuild.Image(UIBuild.Fill("Icon", rect, 42), new Color(0.35f, 0.35f, 0.4f, 1));
        var charge = UIBuild.Image(UIBuild.Fill("Charge", rect, 42), Color.white);
        charge.type = ImageType.Filled;
        charge.fillMethod = FillMethod.Vertical;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = charge;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The glow behind a spell button (Effects/SpellGlow/SpellGlow), swelling when the spell is ready.</summary>
    private static SpellReadyGlow SpellGlow(string name, Transform parent, Vector2 position)
    {
        var rect = UIBuild.Box(name, parent, new Vector2(0.5f, 0), position, new Vector2(330, 330));
        var glow = UIBuild.Image(UIBuild.Fill("Glow", rect), new Color(1, 0.95f, 0.7f, 0), Picture("Effects/SpellGlow/SpellGlow"));
        var vfx = rect.gameObject.AddComponent<SpellReadyGlow>();
        vfx._Glow = glow;
        return vfx;
    }
}

/*
 * Builds the hub's bottom row of buttons under one full-canvas rect and returns that rect. Presses
 * go to ButtonCastleSceneManager, while each button made here is also added to the gate's
 * _HubControls, and the battle button is kept apart as _BattleButton too. The two badges are
 * handed to CastleSceneManager, which holds the references to them.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>The hub's own buttons: the four upgrade sheets bottom left, the missions and the battle bottom right, with their badges.</summary>
public static partial class CastleScene
{
    private static RectTransform BuildHubButtons(Transform canvas, CastleSceneManager manager, ButtonCastleSceneManager buttons, InteractableManager gate, Func<LocalizationID, string> T)
    {
        var hubButtons = UIBuild.Rect("HubButtons", canvas, Vector2.Zero, Vector2.One);
        // Side by side, they draw every picture, then every caption: two batches for the row.
        hubButtons.gameObject.AddComponent<TextsAfterPictures>();
        (ESheet sheet, string icon, string colour, LocalizationID text)[] upgrades =
            [(ESheet.Heroes, "Hero", "Green", LocalizationID.Heroes), (ESheet.Spells, "Spells", "Purple", LocalizationID.Spells), (ESheet.Castle, "Castle", "Blue", LocalizationID.Castle), (ESheet.Traps, "SpikeTrap", "Orange", LocalizationID.Traps)];
        // Centres step by 175 from 110, giving x = 110, 285, 460 and 635; at 150 wide, neighbours
        // keep a gap of 25.
        for (var i = 0; i < upgrades.Length; i++)
        {
            // The copy matters: the press handler captures u, which is new on each turn, whereas
            // the loop's i is shared and would have moved on by the time of a press.
            var u = upgrades[i];
            var b = IconButton("Open" + u.sheet, hubButtons, new Vector2(0, 0), new Vector2(110 + 175 * i, 110), 150, u.colour, u.icon, T(u.text), () => buttons.OpenSheetGroup(u.sheet));
            gate._HubControls.Add(b);
        }
        var battleRect = UIBuild.Box("BattleButton", hubButtons, new Vector2(1, 0), new Vector2(-170, 130), new Vector2(260, 210));
        var battle = UIBuild.Button(battleRect, "", Color.white, Cream, 40, () => buttons.DisplayQuestSelectionGroup(true), Pic("UI/Buttons/Button_Red"));
        var battleIcon = UIBuild.Box("Icon", battleRect, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(110, 110));
        UIBuild.Image(battleIcon, Color.white, Pic("UI/Icons/Battle")).preserveAspect = true;
        UIBuild.Label(UIBuild.Rect("Caption", battleRect, new Vector2(0, 0.05f), new Vector2(1, 0.35f)), T(LocalizationID.GoToQuest), 38, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        gate._HubControls.Add(battle);
        gate._BattleButton = battle;
        var menu = IconButton("OpenMenu", hubButtons, new Vector2(1, 0), new Vector2(-420, 110), 150, "Gold", "Missions", T(LocalizationID.Missions), buttons.OpenMenuGroup);
        gate._HubControls.Add(menu);
        // Each badge sits 50 right and 55 up from its button's centre: 110 + 50 = 160 here, and
        // -420 + 50 = -370 for the missions. Move a button and its badge must move with it.
        manager._UnspentPointIcon = Badge("UnspentPointIcon", hubButtons, new Vector2(0, 0), new Vector2(160, 165));
        manager._MissionClaimableIcon = Badge("MissionClaimableIcon", hubButtons, new Vector2(1, 0), new Vector2(-370, 165));
        return hubButtons;
    }
}

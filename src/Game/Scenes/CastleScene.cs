using System.Numerics;
using Rampart.Engine;
using Rampart.Engine.UI;

namespace Rampart.Game;

/// <summary>
/// The hub. For now it shows the header's numbers (gold, diamonds, stamina, level) over the hub
/// background; the menu book and its sheets come with the hub's own work.
/// </summary>
public static class CastleScene
{
    public const string Name = "CastleScene";

    public static void Build(Scene scene)
    {
        UIBuild.MainCamera("#6FA8DC");

        var canvas = UIBuild.Canvas("Canvas");
        var header = UIBuild.Rect("Header", canvas.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -110), Vector2.Zero);
        UIBuild.Image(header, new Color(0.16f, 0.1f, 0.06f, 0.85f));
        var labels = new Text[4];
        for (var i = 0; i < 4; i++)
        {
            var cell = UIBuild.Rect("Header " + i, header, new Vector2(i / 4f, 0), new Vector2((i + 1) / 4f, 1), new Vector2(20, 10), new Vector2(-20, -10));
            labels[i] = UIBuild.Label(cell, "", 44, UIBuild.Hex("#FFE9B0"), TextAnchor.MiddleCenter, FontStyle.Bold);
        }
        new GameObject("HubHeader").AddComponent<HubHeader>()._Labels = labels;
        new GameObject("HubStart").AddComponent<HubStart>();
        IntroScene.BuildLostConnection(canvas);
    }
}

/// <summary>The hub's scene start: a player who has not played the first battle yet goes straight into it.</summary>
public sealed class HubStart : Behaviour
{
    protected override void Start()
    {
        if (DataManager.Instance is { } data) GameSceneManager.SendNewPlayerIntoFirstBattle(data);
    }
}

/// <summary>Writes the player's numbers into the hub's header when they change.</summary>
public sealed class HubHeader : Behaviour
{
    public Text[] _Labels = Array.Empty<Text>();
    private (int gold, int diamond, int stamina, int maxStamina, int level) _shown = (-1, -1, -1, -1, -1);

    protected override void Update()
    {
        var data = DataManager.Instance;
        if (data == null || _Labels.Length < 4) return;
        var now = (data.Gold, data.Diamond, data.CurrentStamina, data.MaxStamina, data.PlayerLevel);
        if (now == _shown) return;
        _shown = now;
        var loc = LocalizationManager.Instance;
        string T(LocalizationID id) => loc?.GetTextByLocalizationID(id) ?? id.ToString();
        _Labels[0].text = $"{T(LocalizationID.Gold)} {now.Item1}";
        _Labels[1].text = $"◆ {now.Item2}";
        _Labels[2].text = $"⚡ {now.Item3}/{now.Item4}";
        _Labels[3].text = $"{T(LocalizationID.PlayerLevel)} {now.Item5}";
    }
}

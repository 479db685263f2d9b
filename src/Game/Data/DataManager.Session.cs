namespace Rampart.Game.Data;

/// <summary>An upgrade sheet of the book the hub opens after a battle.</summary>
public enum SheetAfterBattle { Hero, Spells, Castle }

public partial class DataManager
{
    /// <summary>
    /// The book's sheet the hub opens when it is next loaded (the defeat panel's "Upgrades"); taken once,
    /// never saved.
    /// </summary>
    public SheetAfterBattle? SheetAfterBattle { get; set; }
}

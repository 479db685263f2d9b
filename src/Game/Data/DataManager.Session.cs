using Rampart.Game.Hub;

namespace Rampart.Game.Data;

public partial class DataManager
{
    /// <summary>
    /// The book's sheet the hub opens when it is next loaded (the defeat panel's "Upgrades"); taken once,
    /// never saved.
    /// </summary>
    public ESheet? SheetAfterBattle { get; set; }
}

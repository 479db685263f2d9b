namespace Rampart.Game; internal static class GameInfo { public const string Title = "Rampart"; }

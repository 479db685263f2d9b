using Rampart.Engine.Core;

namespace Rampart.Engine.Tweening;

/// <summary>Anything drawn with a tint that tweens can fade or recolour: sprite renderers, UI graphics.</summary>
public interface IHasColor
{
    Color color { get; set; }
}

namespace Rampart.Engine.Core;

/// <summary>
/// Marks a private field as authored: it is copied by <see cref="EngineObject.Instantiate{T}(T)"/> like
/// a public one. Unmarked private fields are run-time state and start fresh in a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

/// <summary>A placeholder the scene data may carry; it does nothing.</summary>
public sealed class Pauser : Behaviour;

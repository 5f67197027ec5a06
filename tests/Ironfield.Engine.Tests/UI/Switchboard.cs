using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.UI;

/// <summary>A behaviour whose operations a button calls; each call is a log line.</summary>
public sealed class Switchboard : Behaviour
{
    public void Forward_ON() => Log("Forward_ON");
    public void Forward_OFF() => Log("Forward_OFF");
    public void Go() => Log("Go");
    public void Broken() => throw new InvalidOperationException("wire cut");
}

namespace Ironfield.Engine.Hosting;

/// <summary>A host cannot run here (no display); the message is the one line to show the player.</summary>
public sealed class HostException : Exception
{
    public HostException(string message) : base(message) { }
}

using System.Text;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Autopilot;

/// <summary>Lines written here go to the debug log: the demonstration's account of itself.</summary>
public sealed class LogWriter(DebugLog log) : TextWriter
{
    public override Encoding Encoding => Encoding.UTF8;

    public override void WriteLine(string? value) => log.Write(value ?? "");
}

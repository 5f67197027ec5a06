using Ironfield.Engine.Core;
using Ironfield.Engine.Services;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Diag;

/// <summary>A development read-out of the memory in use, asked of the native memory checker every frame.</summary>
public sealed class UIViewUsedMemory : Behaviour
{
    private const float KilobytesToMegabytes = 0.0009765625f;

    [Stored] private Label? memoryText = null;

    protected override void Step()
    {
        long used;
        using (var plugin = NativeBridge.Of(Runtime).Open(MemoryChecker.ClassName))
            used = plugin.CallStaticLong(MemoryChecker.UsedMemoryMethod);
        float kb = used;
        float mb = kb * KilobytesToMegabytes;
        // G7: the single-precision general form, seven significant digits at most, in the platform's own number format.
        memoryText!.Text = kb.ToString("G7") + "KB  " + mb.ToString("G7") + "MB";
    }
}

using System.Text;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Flow;

public static class StringUtils
{
    public const string PASSWORD_CHARS = "0123456789abcdefghijklmnopqrstuvwxyz";

    /// <summary>
    /// Characters drawn from <paramref name="random"/>, or from a fresh clock-seeded generator without one.
    /// The game passes its own seeded generator, so that a run given a seed makes the same identifier.
    /// </summary>
    public static string GeneratePassword(int length, EngineRandom? random = null)
    {
        var text = new StringBuilder(length);
        random ??= new EngineRandom();
        for (int i = 0; i < length; i++)
            text.Append(PASSWORD_CHARS[random.Range(0, PASSWORD_CHARS.Length)]);
        return text.ToString();
    }
}

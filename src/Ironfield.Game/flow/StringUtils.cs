using System.Text;

namespace Ironfield.Game.Flow;

public static class StringUtils
{
    public const string PASSWORD_CHARS = "0123456789abcdefghijklmnopqrstuvwxyz";

    public static string GeneratePassword(int length)
    {
        var text = new StringBuilder(length);
        var random = new Random();
        for (int i = 0; i < length; i++)
            text.Append(PASSWORD_CHARS[random.Next(PASSWORD_CHARS.Length)]);
        return text.ToString();
    }
}

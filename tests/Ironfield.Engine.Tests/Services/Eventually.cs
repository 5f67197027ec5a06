namespace Ironfield.Engine.Tests.Services;

/// <summary>Waits for work on the ad network's threads; a generous bound that only a hang reaches.</summary>
internal static class Eventually
{
    public static void True(Func<bool> condition, string what)
    {
        if (!SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10))) throw new TimeoutException($"never: {what}");
    }
}

namespace Ironfield.Game.Tests.Support;

public static class StageKeys
{
    /// <summary>Every mission, for tests that hold for all of them.</summary>
    public static TheoryData<string> All => new() { "S1", "S2", "S3", "S4", "S5", "S6", "S7" };
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Ironfield.Engine.Input;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Replays;

/// <summary>The first line of a replay: how the session began.</summary>
public sealed record ReplayStart
{
    public const int CurrentVersion = 1;

    public int Replay { get; init; } = CurrentVersion;
    public int Seed { get; init; }
    public string Scene { get; init; } = "";
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>The store's values when the session began, in their invariant text form.</summary>
    public StoredValue[] Store { get; init; } = [];

    /// <summary>What the player was told about the store before the first frame.</summary>
    public string[]? Notices { get; init; }

    /// <summary>The program's own settings that steer play, as it wrote them; a replay plays under these.</summary>
    public string? Settings { get; init; }

    /// <summary>The run's own flags that steered play beyond its settings, as the program wrote them; a replay plays under these.</summary>
    public string[]? Flags { get; init; }
}

public sealed record StoredValue(string Key, PrefType Type, string Value);

/// <summary>One frame of a replay: its frame time and what changed before it ran.</summary>
public sealed record ReplayFrame
{
    public int F { get; init; }
    public float Dt { get; init; }

    /// <summary>The whole input state, on frames where it differs from the frame before.</summary>
    public InputFrame? Input { get; init; }

    /// <summary>On-screen controls worked by the input script before the frame, as [path, action].</summary>
    public string[][]? Controls { get; init; }

    /// <summary>The screen's size, on frames where it changed.</summary>
    public int[]? Screen { get; init; }

    /// <summary>The display's scale factor, on frames where it changed from the one before (1 at the start); 0 where it did not.</summary>
    public float Scale { get; init; }

    /// <summary>Every few frames, the digests of <see cref="WorldState.Sketch"/> after the frame, in order.</summary>
    public string[]? Sketch { get; init; }
}

/// <summary>The last line: the world after the last frame, object by object.</summary>
public sealed record ReplayEnd
{
    public int End { get; init; }
    public string Hash { get; init; } = "";
    public string Store { get; init; } = "";
    public string[][] Objects { get; init; } = [];
}

internal static class ReplayJson
{
    public static readonly JsonSerializerOptions Options = new ReplayJsonContext(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        Converters = { new JsonStringEnumConverter() },
        // Touch positions are vectors, whose parts are fields.
        IncludeFields = true,
        // Replays are read back by this game only; keep non-ASCII text as it is.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    }).Options;
}

// Written at build time: reflection over these records costs a window's first frames tens of milliseconds.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ReplayStart))]
[JsonSerializable(typeof(ReplayFrame))]
[JsonSerializable(typeof(ReplayEnd))]
[JsonSerializable(typeof(InputFrame))]
internal sealed partial class ReplayJsonContext : JsonSerializerContext;

namespace Ironfield.Engine.Audio;

/// <summary>Which volume setting a voice answers to.</summary>
public enum SoundBus : byte
{
    Effects,
    Music,
}

/// <summary>
/// What a voice may give way to when many sound at once: a vital one (a shot, a hit) always sounds; a common
/// one (a blast) that repeats is quietened or dropped; an ambient one (a far engine, the wind) goes first.
/// </summary>
public enum SoundRank : byte
{
    Vital,
    Common,
    Ambient,
}

internal enum CommandKind : byte
{
    Play,
    Loop,
    Set,
    Stop,
    Buses,
}

/// <summary>One change to the mix, made on the frame loop and carried out where the samples are made.</summary>
internal struct SoundCommand
{
    public CommandKind Kind;
    public int Voice;
    public SoundClip? Clip;
    public SoundBus Bus;
    public float Volume;
    public float Pitch;
    public float Pan;
    // Buses: the effects, music and master gains.
    public float Effects, Music, Master;
    // The sample of the frame loop's own count at which the frame that asked for it began.
    public long At;
}

/// <summary>
/// Hands a frame's commands from the frame loop to the thread that mixes: the loop fills one list and
/// publishes it; the mixer takes what was published before each block. Both lists are made once.
/// </summary>
internal sealed class CommandHandoff
{
    private const int Capacity = 1024;
    private readonly object _gate = new();
    private SoundCommand[] _filling = new SoundCommand[Capacity];
    private int _filled;
    private SoundCommand[] _published = new SoundCommand[Capacity];
    private int _publishedCount;
    private SoundCommand[] _taken = new SoundCommand[Capacity];

    /// <summary>Adds a command to the frame's list; a frame that asks for more than the list holds loses the rest.</summary>
    public void Add(in SoundCommand command)
    {
        if (_filled == _filling.Length) return;
        _filling[_filled++] = command;
    }

    /// <summary>Makes the frame's commands visible to the mixer, after any it has not taken yet, stamped with the frame's first sample.</summary>
    public void Publish(long at)
    {
        if (_filled == 0) return;
        for (int i = 0; i < _filled; i++) _filling[i].At = at;
        lock (_gate)
        {
            int room = _published.Length - _publishedCount;
            int n = Math.Min(room, _filled);
            Array.Copy(_filling, 0, _published, _publishedCount, n);
            _publishedCount += n;
        }
        Array.Clear(_filling, 0, _filled);
        _filled = 0;
    }

    /// <summary>Forgets the frame's commands: nothing is listening.</summary>
    public void Discard()
    {
        Array.Clear(_filling, 0, _filled);
        _filled = 0;
    }

    /// <summary>The commands published since the last take, on the mixing thread.</summary>
    public ReadOnlySpan<SoundCommand> Take()
    {
        int n;
        lock (_gate)
        {
            (_published, _taken) = (_taken, _published);
            n = _publishedCount;
            _publishedCount = 0;
        }
        return _taken.AsSpan(0, n);
    }

    /// <summary>Lets the clips of taken commands go, once they have been carried out.</summary>
    public void Done(int taken) => Array.Clear(_taken, 0, taken);
}

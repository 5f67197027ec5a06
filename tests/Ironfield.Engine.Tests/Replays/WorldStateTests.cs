/*
 * Builds small worlds from one scene and compares what WorldState captures of them: a hash over
 * the whole, a list of objects by path, and the first difference between two captures. World()
 * makes each world with its own content and preference store, and a test then changes one thing
 * before capturing. Alike worlds must agree, a change to an object or to the store must show and
 * be named, and a label's text must not count. Fixed digests pin the byte layout that recordings
 * depend on.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Replays;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Storage;
using Ironfield.Engine.Tests.Support;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.Replays;

/// <summary>Plain state of a behaviour, public and private, as a game's would hold it.</summary>
public sealed class Gauge : Behaviour
{
    public int hp = 3;
    private float _heat;
    public Template? shell;

    /// <summary>
    /// The only way for a test to change the private field, which the hash must cover as well as
    /// the public ones.
    /// </summary>
    public void Warm(float by) => _heat += by;
}

/// <summary>A field of every plain kind a behaviour may hold.</summary>
public sealed class Dial : Behaviour
{
    public enum Stance { Idle, Hunting }

    /// <summary>
    /// These starting values go into the fixed digest expected below, so changing one, or adding a
    /// field, breaks that test.
    /// </summary>
    public bool armed = true;
    public int rounds = -12;
    /// <summary>
    /// 2 to the power 40 needs more than 32 bits: cut down to an int it would become 0.
    /// </summary>
    public long fired = 1L << 40;
    public byte notch = 7;
    public char mark = 'ä';
    /// <summary>
    /// A third has no exact binary form, so writing it as a float would lose digits and change the
    /// digest.
    /// </summary>
    public double range = 1.0 / 3.0;
    public Stance posture = Stance.Hunting;
    public string name = "砲塔 1";
    public string? none;
    public Vector2 sight = new(0.5f, -2f);
    public Vector3 aim = new(1f, 2f, 3f);
    public Quaternion turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
}

public sealed class WorldStateTests : IDisposable
{
    private const string Field = """
        { "objects": [
          { "name": "Ground" },
          { "name": "Tank", "position": [1, 0, 2], "children": [
            { "name": "Turret", "components": [{ "type": "Gauge" }] },
            { "name": "Caption", "components": [{ "type": "Label", "Text": "HP: 3" }] }
          ] }
        ] }
        """;

    /// <summary>
    /// Disposed from front to back. Contents are added at the end and stores put in at the front,
    /// so after two worlds the order is store 2, store 1, content 1, content 2, and every store
    /// closes before any content.
    /// </summary>
    private readonly List<IDisposable> _open = new();

    public void Dispose()
    {
        foreach (var d in _open) d.Dispose();
    }

    /// <summary>A world with "Field" loaded and a store of its own holding one table.</summary>
    private TestContent World()
    {
        var t = new TestContent().Scene("Field", Field);
        _open.Add(t);
        var store = PrefStore.Open(Path.Combine(t.Root, "..", "prefs.db"));
        _open.Insert(0, store);
        store.SetString("S1", """{"Enemy_1":0}""");
        t.Runtime.SetService(store);
        t.Load("Field");
        return t;
    }

    [Fact]
    public void Two_worlds_built_alike_have_one_hash()
    {
        var a = WorldState.Capture(World().Runtime);
        var b = WorldState.Capture(World().Runtime);
        Assert.Equal(a.Hash, b.Hash);
        Assert.Null(a.FirstDifference(b));
        // Objects are listed parent first, then children in the order of the file, each path led
        // by its scene's name.
        Assert.Equal(["Field:Ground", "Field:Tank", "Field:Tank/Turret", "Field:Tank/Caption"], a.Objects.Select(o => o.Path));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the change, and the place the difference
    /// must name. The smallest case moves X from 1 to the next float, about 1.0000001, so positions
    /// cannot be rounded before hashing.
    /// </summary>
    public static TheoryData<string, Action<TestContent>, string> Changes => new()
    {
        { "a nudge of one float step", t => t.Get("Tank").Position = new Vector3(MathF.BitIncrement(1f), 0, 2), "object Field:Tank" },
        { "a turn", t => t.Get("Tank/Turret").LocalEuler = new Vector3(0, 0.001f, 0), "object Field:Tank/Turret" },
        { "a switch off", t => t.Get("Tank/Turret").SetActive(false), "object Field:Tank/Turret" },
        { "a public field", t => t.Get("Tank/Turret").Get<Gauge>()!.hp = 2, "object Field:Tank/Turret" },
        { "a private field", t => t.Get("Tank/Turret").Get<Gauge>()!.Warm(0.5f), "object Field:Tank/Turret" },
        { "a stored table", t => t.Runtime.Service<PrefStore>().SetString("S1", """{"Enemy_1":1}"""), "the stored values" },
        { "a new object", t => t.Runtime.CreateObject("Shell"), "object Field:Shell, which the other lacks" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_state_changes_the_hash_and_is_named(string what, Action<TestContent> change, string where)
    {
        var plain = WorldState.Capture(World().Runtime);
        var changed = World();
        change(changed);
        var state = WorldState.Capture(changed.Runtime);

        Assert.True(plain.Hash != state.Hash, what);
        // Asked of the changed world, with the plain one as the other. The direction matters for
        // the new object: "the other lacks" Shell only when seen from this side.
        Assert.Equal(where, state.FirstDifference(plain));
    }

    // Replays recorded by earlier builds hold these digests: the bytes behind them must stay as they were.
    [Fact]
    public void A_world_digests_as_the_recordings_of_earlier_builds_do()
    {
        var t = World();
        // Dial brings a field of each kind it declares into the digest, beside the Gauge already
        // on the turret.
        t.Get("Tank/Turret").Add<Dial>();
        Assert.Equal("7BBD9354C2B2932B24BAC761E21640D4", WorldState.Capture(t.Runtime).Hash);
        // The sketch of this world has one short digest for the store and one for each root
        // object; the turret and caption get no entry of their own.
        Assert.Equal("the stored values=2066EDD9 Field:Ground=FF0874BB Field:Tank=0B3A8569", string.Join(" ", WorldState.Sketch(t.Runtime).Select(p => $"{p.Part}={p.Digest}")));
        // SketchDigests must give the same digests in the same order, without the names.
        Assert.Equal(WorldState.Sketch(t.Runtime).Select(p => p.Digest), WorldState.SketchDigests(t.Runtime));
    }

    // A label shows what fields and the store hold; the memory read-out shows the process, which no two runs share.
    [Fact]
    public void A_text_on_the_screen_changes_nothing()
    {
        var plain = WorldState.Capture(World().Runtime);
        var shown = World();
        shown.Get("Tank/Caption").Get<Label>()!.Text = "81236KB";
        Assert.Equal(plain.Hash, WorldState.Capture(shown.Runtime).Hash);
    }
}

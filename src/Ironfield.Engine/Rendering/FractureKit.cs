using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// The stage's explosion kit, placed once in a stage scene and reached through <see cref="Find"/>.
/// Exploding an object takes it out of play at once (deactivated: it no longer collides and no
/// tag search finds it) and throws small boxes outward in the colours and bounds of its shapes;
/// they tumble as physics bodies, fade over the second half of <see cref="Lifetime"/> and are gone.
/// </summary>
public sealed class FractureKit : Behaviour
{
    /// <summary>Edge length a fragment aims for.</summary>
    public float PieceSize = 0.6f;

    /// <summary>Most fragments one explosion makes; larger objects get larger pieces.</summary>
    public int MaxPieces = 40;

    /// <summary>Outward speed of the fragments in world units per second.</summary>
    public float Speed = 7f;

    /// <summary>Seconds from the blast until the last fragment is gone.</summary>
    public float Lifetime = 2f;

    public float PieceMass = 0.3f;

    private readonly record struct Piece(SceneObject Object, ShapeRenderer Renderer, Rgba Color, double Born);
    private readonly record struct Part(Vector3 Min, Vector3 Max, Rgba Color);

    private const string PieceKind = "Fragment";
    private static readonly Action<SceneObject> FurnishPiece = o =>
    {
        o.Add<ShapeRenderer>().Kind = ShapeKind.Box;
        o.Add<BoxCollider>().IgnoresTriggers = true;
        o.Add<RigidBody>();
    };

    // Fragments are borrowed from the runtime's pool and go back when their time is up, so a battle's
    // explosions reuse the same few dozen objects; the lists below are reused from blast to blast.
    private readonly List<Piece> _pieces = new();
    private readonly List<Part> _parts = new();
    private readonly List<SceneObject> _tree = new();
    private string? _namedFor;
    private string _pieceName = "";

    /// <summary>The kit of the loaded scenes, if one is active.</summary>
    public static FractureKit? Find(Runtime runtime) => runtime.FindAll<FractureKit>().FirstOrDefault();

    /// <summary>Blows <paramref name="target"/> into fragments and takes it out of play. An object already out of play is left alone.</summary>
    public void Explode(SceneObject target)
    {
        if (!target.Active) return;
        GatherParts(target);
        // Pieces are thrown before the target goes: what its going sets off may explode something else.
        if (_parts.Count > 0) ThrowPieces(target);
        _parts.Clear();
        target.SetActive(false);
    }

    private void GatherParts(SceneObject target)
    {
        _parts.Clear();
        _tree.Clear();
        target.AddSelfAndDescendants(_tree);
        foreach (var o in _tree)
        {
            if (!o.Active) continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is ShapeRenderer r)
                {
                    var (min, max) = r.WorldBounds();
                    _parts.Add(new Part(min, max, r.Color));
                }
        }
        _tree.Clear();
    }

    private void ThrowPieces(SceneObject target)
    {
        if (_namedFor != target.Name)
        {
            _namedFor = target.Name;
            _pieceName = target.Name + " piece";
        }
        var centre = Vector3.Zero;
        foreach (var p in _parts) centre += (p.Min + p.Max) / 2f;
        centre /= _parts.Count;
        float size = PieceSizeFor(_parts);
        foreach (var part in _parts)
        {
            var extent = part.Max - part.Min;
            var counts = new Vector3(Count(extent.X, size), Count(extent.Y, size), Count(extent.Z, size));
            var piece = extent / counts;
            for (int x = 0; x < counts.X; x++)
                for (int y = 0; y < counts.Y; y++)
                    for (int z = 0; z < counts.Z; z++)
                        Throw(target.Scene!, part.Min + piece * new Vector3(x + 0.5f, y + 0.5f, z + 0.5f), piece, part.Color, centre);
        }
    }

    private float PieceSizeFor(List<Part> parts)
    {
        float size = MathF.Max(PieceSize, 0.05f);
        // Grow the pieces until the whole object fits the budget.
        while (Pieces(parts, size) > Math.Max(MaxPieces, parts.Count)) size *= 1.25f;
        return size;
    }

    private static int Pieces(List<Part> parts, float size)
    {
        int sum = 0;
        foreach (var p in parts) sum += Pieces(p.Max - p.Min, size);
        return sum;
    }

    private static int Pieces(Vector3 extent, float size) => Count(extent.X, size) * Count(extent.Y, size) * Count(extent.Z, size);

    private static int Count(float extent, float size) => Math.Clamp((int)MathF.Round(extent / size), 1, 4);

    private void Throw(Scene scene, Vector3 position, Vector3 size, Rgba color, Vector3 centre)
    {
        var random = Runtime.Random;
        var o = ObjectPool.Of(Runtime).Borrow(PieceKind, scene, FurnishPiece);
        o.Name = _pieceName;
        o.LocalPosition = position;
        o.LocalRotation = Quaternion.Identity;
        var shape = Vector3.Max(size * 0.9f, new Vector3(0.05f));
        var renderer = o.Get<ShapeRenderer>()!;
        renderer.Size = shape;
        renderer.Color = color;
        // Read when the collider joins the simulation, which it does afresh each time the piece is switched on.
        o.Get<BoxCollider>()!.Size = shape;
        var body = o.Get<RigidBody>()!;
        body.Mass = PieceMass;

        var outward = position - centre;
        outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Vector3.UnitY;
        var jitter = random.InsideUnitCircle();
        var direction = Vector3.Normalize(outward + new Vector3(jitter.X * 0.4f, 0.6f, jitter.Y * 0.4f));
        body.Velocity = direction * Speed * random.Range(0.6f, 1.2f);
        body.AngularVelocity = new Vector3(random.Range(-8f, 8f), random.Range(-8f, 8f), random.Range(-8f, 8f));
        o.SetActive(true);

        _pieces.Add(new Piece(o, renderer, color, Runtime.Clock.Time));
    }

    protected internal override void Step()
    {
        double now = Runtime.Clock.Time;
        float fade = Lifetime / 2f;
        var pool = ObjectPool.Of(Runtime);
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            var p = _pieces[i];
            // Due as a scheduled destruction would be, to the same rounding.
            if (p.Object.IsDestroyed || now + 1e-6 >= p.Born + Lifetime)
            {
                pool.GiveBack(PieceKind, p.Object);
                _pieces.RemoveAt(i);
                continue;
            }
            float age = (float)(now - p.Born);
            float alpha = age <= fade ? 1f : Math.Clamp(1f - (age - fade) / fade, 0f, 1f);
            p.Renderer.Color = p.Color.WithAlpha(p.Color.A * alpha);
        }
    }

    /// <summary>A kit that goes (its stage unloaded) takes its fragments out at once.</summary>
    protected internal override void Deactivated()
    {
        var pool = ObjectPool.Of(Runtime);
        foreach (var p in _pieces) pool.GiveBack(PieceKind, p.Object);
        _pieces.Clear();
    }
}

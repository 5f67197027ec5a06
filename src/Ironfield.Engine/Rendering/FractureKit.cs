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

    private readonly List<Piece> _pieces = new();

    /// <summary>The kit of the loaded scenes, if one is active.</summary>
    public static FractureKit? Find(Runtime runtime) => runtime.FindAll<FractureKit>().FirstOrDefault();

    /// <summary>Blows <paramref name="target"/> into fragments and takes it out of play. An object already out of play is left alone.</summary>
    public void Explode(SceneObject target)
    {
        if (!target.Active) return;
        var parts = new List<Part>();
        foreach (var o in target.SelfAndDescendants())
            if (o.Active)
                foreach (var r in o.GetAll<ShapeRenderer>())
                {
                    var (min, max) = r.WorldBounds();
                    parts.Add(new Part(min, max, r.Color));
                }
        target.SetActive(false);
        if (parts.Count == 0) return;

        var centre = parts.Aggregate(Vector3.Zero, (sum, p) => sum + (p.Min + p.Max) / 2f) / parts.Count;
        float size = PieceSizeFor(parts);
        foreach (var part in parts)
        {
            var extent = part.Max - part.Min;
            var counts = new Vector3(Count(extent.X, size), Count(extent.Y, size), Count(extent.Z, size));
            var piece = extent / counts;
            for (int x = 0; x < counts.X; x++)
                for (int y = 0; y < counts.Y; y++)
                    for (int z = 0; z < counts.Z; z++)
                        Throw(target, part.Min + piece * new Vector3(x + 0.5f, y + 0.5f, z + 0.5f), piece, part.Color, centre);
        }
    }

    private float PieceSizeFor(List<Part> parts)
    {
        float size = MathF.Max(PieceSize, 0.05f);
        // Grow the pieces until the whole object fits the budget.
        while (parts.Sum(p => Pieces(p.Max - p.Min, size)) > Math.Max(MaxPieces, parts.Count)) size *= 1.25f;
        return size;
    }

    private static int Pieces(Vector3 extent, float size) => Count(extent.X, size) * Count(extent.Y, size) * Count(extent.Z, size);

    private static int Count(float extent, float size) => Math.Clamp((int)MathF.Round(extent / size), 1, 4);

    private void Throw(SceneObject target, Vector3 position, Vector3 size, Rgba color, Vector3 centre)
    {
        var random = Runtime.Random;
        var o = Runtime.CreateObject($"{target.Name} piece", scene: target.Scene);
        o.Position = position;
        var shape = Vector3.Max(size * 0.9f, new Vector3(0.05f));
        var renderer = o.Add<ShapeRenderer>();
        renderer.Kind = ShapeKind.Box;
        renderer.Size = shape;
        renderer.Color = color;
        var collider = o.Add<BoxCollider>();
        collider.Size = shape;
        collider.IgnoresTriggers = true;
        var body = o.Add<RigidBody>();
        body.Mass = PieceMass;

        var outward = position - centre;
        outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Vector3.UnitY;
        var jitter = random.InsideUnitCircle();
        var direction = Vector3.Normalize(outward + new Vector3(jitter.X * 0.4f, 0.6f, jitter.Y * 0.4f));
        body.Velocity = direction * Speed * random.Range(0.6f, 1.2f);
        body.AngularVelocity = new Vector3(random.Range(-8f, 8f), random.Range(-8f, 8f), random.Range(-8f, 8f));

        _pieces.Add(new Piece(o, renderer, color, Runtime.Clock.Time));
        Runtime.DestroyLater(o, Lifetime);
    }

    protected internal override void Step()
    {
        double now = Runtime.Clock.Time;
        float fade = Lifetime / 2f;
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            var p = _pieces[i];
            if (p.Object.IsDestroyed)
            {
                _pieces.RemoveAt(i);
                continue;
            }
            float age = (float)(now - p.Born);
            float alpha = age <= fade ? 1f : Math.Clamp(1f - (age - fade) / fade, 0f, 1f);
            p.Renderer.Color = p.Color.WithAlpha(p.Color.A * alpha);
        }
    }
}

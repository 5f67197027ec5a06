using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Drawing;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Drawing;

public class WorldBatchesTests
{
    public static TheoryData<ShapeKind, Vector3, float, bool> Shapes() => new()
    {
        // A long wall, a crate, a crate its parent blows up twenty times, a road strip, a patch of ground, a mast.
        { ShapeKind.Box, new Vector3(40f, 3f, 1f), 1f, true },
        { ShapeKind.Box, new Vector3(2f, 2f, 2f), 1f, false },
        { ShapeKind.Box, new Vector3(1f, 1f, 1f), 20f, true },
        { ShapeKind.Plane, new Vector3(4f, 0f, 78f), 1f, true },
        { ShapeKind.Plane, new Vector3(10f, 0f, 10f), 1f, false },
        { ShapeKind.Cylinder, new Vector3(0.06f, 33.2f, 0.06f), 1f, true },
    };

    /// <summary>
    /// Small shapes of plain colour are fogged at their corners; one whose side in the world is longer than the
    /// fog's span goes to the batches fogged per pixel, whether it still moves or has settled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_of_plain_colour_is_fogged_per_pixel_only_when_it_is_wide(ShapeKind kind, Vector3 size, float parentScale, bool wide)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var parent = runtime.CreateObject("Parent");
        parent.LocalScale = new Vector3(parentScale);
        var shape = runtime.CreateObject("Shape");
        shape.SetParent(parent, keepWorld: false);
        var renderer = shape.Add<ShapeRenderer>();
        renderer.Kind = kind;
        renderer.Size = size;
        using var batches = new WorldBatches(RenderWorld.Of(runtime));

        batches.Sort();
        Assert.Equal(wide, !batches.MovingWide.IsEmpty);
        Assert.Equal(wide, batches.Moving.IsEmpty);
        // Still for a second: the shape has settled into the field's batches.
        for (int i = 0; i < 60; i++) batches.Sort();
        Assert.True(batches.Moving.IsEmpty && batches.MovingWide.IsEmpty);
        Assert.Equal(wide, !batches.SolidWide.IsEmpty);
        Assert.Equal(wide, batches.Solid.IsEmpty);

        // With a picture it is drawn with its texture, fogged per pixel, whatever its size.
        renderer.Texture = "ground";
        batches.Sort();
        Assert.True(batches.Solid.IsEmpty && batches.SolidWide.IsEmpty);
        Assert.False(batches.Textured["ground"].IsEmpty);
    }
}

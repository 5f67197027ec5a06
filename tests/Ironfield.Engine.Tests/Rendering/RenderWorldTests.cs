/*
 * Checks that the render world's list of shapes matches the active objects after each of 200
 * random changes, which switch an object on or off or destroy it and put a new one in its place.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void The_shapes_on_show_are_exactly_those_whose_objects_are_active_however_they_come_and_go()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        var objects = Enumerable.Range(0, 12).Select(i =>
        {
            var o = runtime.CreateObject($"Shape{i}");
            o.Add<ShapeRenderer>();
            return o;
        }).ToList();
        // The fixed seed repeats the same choices on every run, so a failing round can be reached
        // again.
        var random = new Random(5);
        for (int round = 0; round < 200; round++)
        {
            // First, last and middle ones, twice over, and destroyed ones: each leaves the list whole.
            var o = objects[random.Next(objects.Count)];
            if (random.Next(10) == 0)
            {
                runtime.DestroyNow(o);
                objects.Remove(o);
                var fresh = runtime.CreateObject($"Fresh{round}");
                fresh.Add<ShapeRenderer>();
                objects.Add(fresh);
            }
            else o.SetActive(!o.Active);

            var shown = RenderWorld.Of(runtime).Shapes.Select(s => s.Owner).ToList();
            // Both sides are sorted by name, which is unique here, because the order of the list
            // is not under test.
            Assert.Equal(objects.Where(x => x.Active).OrderBy(x => x.Name), shown.OrderBy(x => x.Name));
            Assert.Equal(shown.Count, shown.Distinct().Count());
        }
    }
}

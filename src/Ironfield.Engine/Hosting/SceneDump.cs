/*
 * Turns the runtime's current scenes into a JSON tree and saves it to disk. Build walks the loaded
 * scenes and then the kept one, describing each object as one flat node, and adds the frame count
 * and state hash. Write serialises that tree to a temporary file and moves it over the target.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ironfield.Engine.Core;
using Ironfield.Engine.Replays;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Hosting;

/// <summary>The live scene graph as JSON: every object of every loaded scene, flat, with its path, and the world's hash.</summary>
public static class SceneDump
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static JsonObject Build(Runtime runtime)
    {
        var scenes = new JsonArray();
        foreach (var scene in runtime.Scenes.Loaded.Append(runtime.Scenes.Kept))
        {
            // Only the kept scene is skipped when empty; a loaded scene without objects still
            // appears, with an empty list.
            if (scene == runtime.Scenes.Kept && scene.Roots.Count == 0) continue;
            var objects = new JsonArray();
            foreach (var o in scene.AllObjects()) objects.Add(Describe(o));
            scenes.Add(new JsonObject { ["name"] = scene.Name, ["objects"] = objects });
        }
        return new JsonObject { ["frame"] = runtime.Clock.FrameCount, ["hash"] = WorldState.Capture(runtime).Hash, ["scenes"] = scenes };
    }

    private static JsonObject Describe(SceneObject o)
    {
        // Both vectors go through Round: 1.23456 becomes 1.2346, and -0.00001 becomes plain 0, not
        // -0.
        var p = o.Position;
        var e = o.Euler;
        var node = new JsonObject
        {
            ["path"] = o.Path,
            ["name"] = o.Name,
            ["tag"] = o.Tag,
            ["activeSelf"] = o.ActiveSelf,
            ["active"] = o.Active,
            ["position"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
            ["euler"] = new JsonArray(Round(e.X), Round(e.Y), Round(e.Z)),
            ["behaviours"] = new JsonArray(o.Components.OfType<Behaviour>().Select(b => (JsonNode)b.GetType().Name).ToArray()),
        };
        // These keys exist only on objects with the matching component, so readers must expect
        // them to be missing.
        if (o.Get<Label>() is { } label) node["text"] = label.Text;
        if (o.Get<Slider>() is { } slider)
        {
            node["value"] = slider.Value;
            node["max"] = slider.Max;
        }
        return node;
    }

    // Float noise (1e-7) makes dumps hard to read and compare.
    private static double Round(float v) => Math.Round(v, 4) is var r && r == 0 ? 0 : r;

    public static void Write(Runtime runtime, string path)
    {
        // Made absolute first, so a bare file name still yields a folder to create.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A name of this write's own, so two runs dumping to one path never share a half-written file.
        var temp = $"{full}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllText(temp, Build(runtime).ToJsonString(Options));
            // The temporary file sits beside the target, so this is a rename within one folder.
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left here and Delete does nothing; after a
            // failure it removes the partial file.
            File.Delete(temp);
        }
    }
}

/*
 * Runs the game for five frames with its cache home pointed at a new folder, then checks that
 * shader files were written under ironfield/shaders there and that no other folder appeared beside
 * it.
 */
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Window;

public class ShaderCacheTests
{
    [WindowFact]
    public void The_graphics_driver_keeps_its_compiled_shaders_in_the_games_cache_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironfield-shaders", Guid.NewGuid().ToString("N"));
        var cache = Path.Combine(folder, "cache");
        try
        {
            // The driver's own two cache variables are given as null, so the test names no shader
            // folder itself; the cache location it supplies is XDG_CACHE_HOME.
            var (code, _, said) = WindowedGame.Run(Path.Combine(folder, "state"), ["--scene", "Boot", "--frames", "5", "--store", Path.Combine(folder, "prefs.db")],
                environment: new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache, ["MESA_SHADER_CACHE_DIR"] = null, ["__GL_SHADER_DISK_CACHE_PATH"] = null });
            Assert.True(code == 0, said);

            var shaders = Path.Combine(cache, "ironfield", "shaders");
            Assert.True(Directory.Exists(shaders) && Directory.EnumerateFiles(shaders, "*", SearchOption.AllDirectories).Any(), "the driver wrote no shader cache in the game's folder");
            // Nothing of the game's in the driver's usual place beside it.
            Assert.Equal(["ironfield"], Directory.GetDirectories(cache).Select(Path.GetFileName));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }
}

using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Tank;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.AirSupport;

/// <summary>
/// "Main" after a first run (stage "S1" unless told, the tank at its start), with the air-support behaviour of the
/// tank at hand, taps by window point or by the ground point they should land on, and counts of what fell.
/// </summary>
internal sealed class StrikeField : IDisposable
{
    public const string MissileCopy = "missile(Clone)";
    public const string ImpactCopy = "MissileImpact(Clone)";

    public StrikeField(int seed = 7, string stage = "S1")
    {
        Game = stage == "S1" ? new GameHarness(seed).StartMain() : new GameHarness(seed).WithSavedGame(s => s.SetString("Now_Stage", stage));
        Game.Host.Step();
    }

    public GameHarness Game { get; }
    public Runtime Runtime => Game.Runtime;
    public Air_Support Air => Game.Object("Tank").Get<Air_Support>()!;
    public SceneObject Marker => Game.Object("AirSu_Mark");
    public SceneObject HintLabel => Game.Object("Canvas/Run_MissileLabel");
    public SceneObject Panel => Game.Object("Canvas/Panel_1");
    public Camera MainCamera => Camera.Main(Runtime)!;

    public int Charges
    {
        get => Game.Store.GetInt("Air_Support");
        set { Game.Store.SetInt("Air_Support", value); Game.Store.Save(); }
    }

    /// <summary>Arms by the HUD's air-support button, as a player's click does.</summary>
    public void ArmByButton()
    {
        Game.Object("Canvas/Panel_1/Controls/AirSupport").Get<Engine.UI.Button>()!.Click();
        Game.Host.Step();
    }

    /// <summary>Pointer down in one frame, up in the next.</summary>
    public void Tap(Vector2 point)
    {
        Runtime.Input.PointerDown(point);
        Game.Host.Step();
        Runtime.Input.PointerUp(point);
        Game.Host.Step();
    }

    /// <summary>The window point that shows <paramref name="world"/> under the targeting view.</summary>
    public Vector2 PointOf(Vector3 world)
    {
        var camera = MainCamera;
        float view = camera.FieldOfView;
        camera.FieldOfView = Air_Support.TargetingView;
        var screen = Runtime.Service<IScreen>();
        var p = camera.WorldToScreenPoint(world, screen.Size());
        camera.FieldOfView = view;
        return new Vector2(p.X, p.Y);
    }

    public List<SceneObject> Live(string name) =>
        Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Where(o => o.Name == name && !o.IsDestroyed).ToList();

    public void Dispose() => Game.Dispose();
}

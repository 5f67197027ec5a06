using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Input;
using Ironfield.Engine.UI;
using Ironfield.Game.Enemies;

namespace Ironfield.Bench;

/// <summary>
/// Keeps a stage going for a long run, as a player who never leaves it: the turret turns (Q and E) onto the
/// nearest target and the gun fires (Space) once it points there; Enter closes the interstitial and retries
/// a lost mission; after a clear the same stage is chosen again from the list. It drives nowhere.
/// </summary>
public sealed class StagePilot(KitGame game, string stage)
{
    private const string Entries = "Stage_Select_Canvas/Main_Panel/Scroll View/Viewport/Content";
    private const float Aligned = 3f;
    private int _frame;

    public void Act()
    {
        var runtime = game.Runtime;
        var input = runtime.Input;
        _frame++;
        foreach (var key in new[] { Key.Space, Key.Enter, Key.Q, Key.E }) input.Release(key);
        if (_frame % 90 == 0) input.Press(Key.Enter);
        if (_frame % 120 == 0 && runtime.Find(Entries) is { } list) ChooseAgain(list);
        if (runtime.Find("Tank/Turret") is not { } turret) return;

        float? off = DegreesToNearestTarget(turret);
        if (off is not float degrees) return;
        if (MathF.Abs(degrees) > Aligned) input.Press(degrees > 0 ? Key.E : Key.Q);
        else if (_frame % 20 == 0) input.Press(Key.Space);
    }

    /// <summary>How far the turret must turn to face the nearest live target, positive to the right; null if there is none.</summary>
    private float? DegreesToNearestTarget(SceneObject turret)
    {
        var from = turret.Position;
        SceneObject? nearest = null;
        foreach (var target in game.Runtime.FindAll<DestructibleTarget>())
            if (nearest is null || Vector3.DistanceSquared(target.Owner.Position, from) < Vector3.DistanceSquared(nearest.Position, from))
                nearest = target.Owner;
        if (nearest is null) return null;
        var to = nearest.Position - from;
        var ahead = turret.Forward;
        // A positive turn takes +z towards +x.
        float right = ahead.Z * to.X - ahead.X * to.Z;
        float along = ahead.X * to.X + ahead.Z * to.Z;
        return MathF.Atan2(right, along) * 180f / MathF.PI;
    }

    private void ChooseAgain(SceneObject list)
    {
        int index = Array.IndexOf(["S1", "S2", "S3", "S4", "S5", "S6", "S7"], stage);
        if (index < list.Children.Count) list.Children[index].Get<Button>()?.Click();
    }
}

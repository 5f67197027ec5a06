using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Enemies;

/// <summary>The stage's score on the HUD; it starts at 0 with each load of the stage and is never saved.</summary>
public sealed class ScoreManager : Behaviour
{
    private int score;
    public Label? scoreLabel;

    public int Score => score;

    protected override void Started() => Show();

    public void AddScore(int amount)
    {
        score += amount;
        Show();
    }

    private void Show() => scoreLabel!.Text = "SCORE: " + score;
}

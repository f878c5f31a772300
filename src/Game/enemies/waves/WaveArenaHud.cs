using Engine;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Enemies.Waves;

/// <summary>
/// What the wave arena shows while a wave is on: the wave's number and how many of its enemies are left at the top of
/// the screen, and a red arrow at the screen's edge for each of them out of view, pointing the way to it.
/// </summary>
public sealed class WaveArenaHud : Behaviour
{
    public const int MaxArrows = 24;
    public const string ArrowLeft = EnemyArrows.ArrowLeft, ArrowRight = EnemyArrows.ArrowRight;

    public EnemySpawner_Manager? spawner;
    public Canvas? canvas;
    public GameObject? counter;
    public UiText? counterText;
    public EnemyArrows? enemyArrows;
    public IReadOnlyList<Image> arrows => enemyArrows?.Images ?? (IReadOnlyList<Image>)Array.Empty<Image>();

    private int shownWave = -1, shownLeft = -1;

    /// <summary>How many arrows are showing (for tests and the bots).</summary>
    public int ArrowsShown => enemyArrows?.Shown ?? 0;

    public override void LateUpdate()
    {
        int wave = spawner is not null ? spawner.WaveOnNumber : 0;
        int alive = wave > 0 ? CountAlive() : 0;
        ShowCounter(wave, alive);
        if (enemyArrows is null) return;
        enemyArrows.Begin();
        if (wave > 0)
            foreach (var enemy in spawner!.waveEnemies)
                if (enemy.GameObject.ActiveInHierarchy) enemyArrows.Point(enemy.Transform.Position);
        enemyArrows.End();
    }

    private int CountAlive()
    {
        var list = spawner!.waveEnemies;
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i] || list[i].isDead) list.RemoveAt(i);
        return list.Count;
    }

    private void ShowCounter(int wave, int alive)
    {
        if (counter is not null && counter.ActiveSelf != (wave > 0)) counter.SetActive(wave > 0);
        if (wave == 0 || counterText is null || (wave == shownWave && alive == shownLeft)) return;
        shownWave = wave;
        shownLeft = alive;
        counterText.Value = alive > 0 ? "Oleada " + wave + " · quedan " + alive : "Oleada " + wave;
    }

    /// <summary>Builds the counter and the arrows on the arena's canvas.</summary>
    public static WaveArenaHud Build(EnemySpawner_Manager spawner, Canvas canvas)
    {
        var hud = canvas.GameObject.AddComponent<WaveArenaHud>();
        hud.spawner = spawner;
        hud.canvas = canvas;
        var counter = UiKit.Element("WaveCounter", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(420, 52));
        UiKit.Picture(counter, "panel_dark", sliced: true).RaycastTarget = false;
        var line = UiKit.Element("Text", counter.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        hud.counterText = UiKit.Label(line, "", TextSize.Body, UiKit.Gold);
        hud.counter = counter.GameObject;
        counter.GameObject.SetActive(false);
        hud.enemyArrows = EnemyArrows.Build(canvas, MaxArrows);
        return hud;
    }
}

using Engine;
using Engine.UI;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace GloamKnights.Hud;

/// <summary>The row of hearts: one heart per two points of the player's maximum health, each full, half or empty.</summary>
public class Heart_Manager : Behaviour
{
    /// <summary>Health points one heart shows.</summary>
    public const int PointsPerHeart = 2;

    public Template? heartTemplate;
    public float distanciaEntreCorazones = 100f;
    public List<Heart_Script> hearts = new();

    public override void Start() => DrawHearts();

    /// <summary>Rebuilds the row from the player's <c>maxHealth</c> and <c>currentHealth</c>.</summary>
    public void DrawHearts()
    {
        var player = Player_Controller.Instance;
        if (player is null) return;
        var row = Transform;
        for (int i = row.ChildCount - 1; i >= 0; i--)
        {
            var child = row.GetChild(i).GameObject;
            // Destruction waits for the end of the frame: take the old hearts out of the row at once.
            child.SetActive(false);
            Destroy(child);
        }
        hearts = new List<Heart_Script>();
        if (heartTemplate is null)
        {
            Log.Warning("The heart row has no heart template; no hearts are drawn");
            return;
        }
        int count = HeartCount(player.maxHealth);
        for (int i = 0; i < count; i++)
        {
            var go = Runtime.Current.Templates.Instantiate(heartTemplate, row);
            var heart = go.GetComponent<Heart_Script>();
            if (heart is null)
            {
                Log.Warning($"The heart template {heartTemplate.Name} has no Heart_Script");
                Destroy(go);
                return;
            }
            heart.SetHeartImage(Heart_Script.HeartStatus.Emphy);
            hearts.Add(heart);
            go.Transform.LocalScale = Vector2.One;
            RectTransform.Of(go).AnchoredPosition = new Vector2(distanciaEntreCorazones * i, 0);
        }
        for (int i = 0; i < hearts.Count; i++)
            hearts[i].SetHeartImage((Heart_Script.HeartStatus)StatusOf(player.currentHealth, i));
    }

    /// <summary>Hearts drawn for a maximum health: half a heart rounds up.</summary>
    public static int HeartCount(int maxHealth) => Math.Max(0, (maxHealth + 1) / PointsPerHeart);

    /// <summary>Points heart <paramref name="index"/> shows (0 empty, 1 half, 2 full).</summary>
    public static int StatusOf(int currentHealth, int index) => Math.Clamp(currentHealth - PointsPerHeart * index, 0, PointsPerHeart);
}

/*
 * Gives physics tests a recorder of contact callbacks and shortcuts for building a small world.
 * The recorder appends one text line per callback in the order received, and tests read that list
 * by count or in folded form. Tests call the host method first and then create their boxes, since
 * the box helpers are not handed a host and rely on the loaded scene.
 */
using Engine.Hosting;
using Engine.Physics;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Physics;

/// <summary>Writes every contact callback it receives as "Kind:Other" lines.</summary>
internal sealed class ContactJournal : Behaviour, ICollisionListener2D, ITriggerListener2D
{
    public readonly List<string> Lines = new();
    public Vector2 LastNormal;
    public int LastContactCount;

    public void OnTriggerEnter2D(Collider2D other) => Lines.Add("TriggerEnter:" + other.Name);
    public void OnTriggerStay2D(Collider2D other) => Lines.Add("TriggerStay:" + other.Name);
    public void OnTriggerExit2D(Collider2D other) => Lines.Add("TriggerExit:" + other.Name);
    public void OnCollisionEnter2D(Collision2D c) { Lines.Add("CollisionEnter:" + c.Collider.Name); Remember(c); }
    public void OnCollisionStay2D(Collision2D c) { Lines.Add("CollisionStay:" + c.Collider.Name); Remember(c); }
    public void OnCollisionExit2D(Collision2D c) => Lines.Add("CollisionExit:" + c.Collider.Name);

    /// <summary>
    /// Enter and stay callbacks both overwrite these values, so they describe the latest contact;
    /// an exit leaves them as they were.
    /// </summary>
    private void Remember(Collision2D c)
    {
        LastNormal = c.Normal;
        LastContactCount = c.ContactCount;
    }

    /// <summary>
    /// The added colon makes the whole kind match, so a shortened kind such as "Collision" counts
    /// nothing.
    /// </summary>
    public int Count(string kind) => Lines.Count(l => l.StartsWith(kind + ":"));

    /// <summary>The journal with runs of the same line folded: "CollisionStay:floor ×12" becomes "CollisionStay:floor*".</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        foreach (var l in Lines)
        {
            // The first repeat adds the star and later ones find it there already: A, A, A, B, A
            // gives A*, B, A.
            if (folded.Count > 0 && (folded[^1] == l || folded[^1] == l + "*")) { folded[^1] = l + "*"; continue; }
            folded.Add(l);
        }
        return folded;
    }
}

internal static class PhysicsTestKit
{
    /// <summary>One fixed step per frame keeps step counting simple.</summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        host.LoadScene("physics", _ => { });
        return host;
    }

    /// <summary>
    /// No Rigidbody2D is added, so the box stays where it is put.
    /// </summary>
    public static GameObject StaticBox(string name, Vector2 position, Vector2 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody2D DynamicBox(string name, Vector2 position, Vector2 size, float gravityScale = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider2D>().Size = size;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = gravityScale;
        return rb;
    }
}

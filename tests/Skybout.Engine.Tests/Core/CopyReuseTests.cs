/*
 * Tests that the scene may hand out a destroyed copy again when the same template is copied later,
 * and that nothing shows the difference. Arena builds a template whose Shot component holds many
 * kinds of reference and logs its hooks to a journal shared by its copies. The main test spoils a
 * first copy, destroys it, lets the holding time pass, then makes two copies side by side: the
 * first must be the old object, the second must not. Describe and BodyState turn objects and
 * physics bodies into text through reflection, so leftover state appears as a difference. The
 * remaining tests cover the body and a copy that is no longer whole.
 */
using System.Numerics;
using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;

namespace Skybout.Engine.Tests.Core;

/// <summary>A destroyed copy of a template serves again for a later copy: nothing about it may tell it from a new one.</summary>
public class CopyReuseTests
{
    /// <summary>
    /// Its fields cover what copying has to handle: plain values, a component and a child of the
    /// same tree, itself, an object outside the tree, and a list and an array of objects. The hooks
    /// change several of them, so a reset that forgets one shows up.
    /// </summary>
    sealed class Shot : Component
    {
        public readonly List<string> Journal;
        public float speed = 6f;
        public int hits;
        public string mood = "fresh";
        public Rigidbody? rb;
        public GameObject? spark;
        public Shot? self;
        public GameObject? outside;
        public List<GameObject> parts = new();
        public GameObject[] spots = [];
        public Vector2 seenAt;

        public Shot(List<string> journal) => Journal = journal;

        /// <summary>
        /// Gives lines such as "shot#1:late@42": the name, the hits so far, what happened and the
        /// frame. Copies that behave alike therefore write identical lines.
        /// </summary>
        void Note(string what) => Journal.Add($"{Owner.Name}#{hits}:{what}@{Time.Frame}");

        public override void OnCreate() => Note("create");

        public override void OnFirstFrame()
        {
            Note("first");
            seenAt = Position;
            if (rb != null) rb.Velocity = Owner.Right * speed;
            // A delayed call and a sequence are both started, because each leaves pending work
            // that must not pass from one life to the next.
            Invoke(nameof(Late), 0.5f);
            StartSequence(Steps());
        }

        IEnumerator<Wait> Steps()
        {
            yield return Wait.For(0.25);
            Note("step");
        }

        void Late() => Note("late");

        public override void OnTriggerEnter(GameObject other)
        {
            // Counted before the note is written, so the first hit is logged as #1. The changed
            // number and mood are what a reused copy must lose again.
            hits++;
            mood = "hit";
            Note("hit:" + other.Name);
        }
    }

    static (GameEngine Engine, GameObject Template, List<string> Journal) Arena()
    {
        var journal = new List<string>();
        var engine = Fixture.Engine(("arena", s =>
        {
            // Without gravity a shot flies straight, so its path depends only on its start, its
            // direction and its speed.
            s.Physics.Gravity = Vector2.Zero;
            s.Add("wall", new BoxCollider(1, 10, trigger: true)).Owner.LocalPosition = new Vector2(4, 0);
        }));
        engine.Start(0);
        var template = new GameObject("shot") { IsTemplate = true, Tag = "fireball", Layer = 3 };
        var rb = template.AddComponent(new Rigidbody { Kind = BodyKind.Dynamic, GravityScale = 0 });
        template.AddComponent(new CircleCollider(0.3f, trigger: true));
        var spark = template.AddChild(new GameObject("spark") { LocalPosition = new Vector2(0.5f, 0) });
        // The template's references are set by hand: rb and spark belong to its tree and must lead
        // to the copy's own parts, while the wall lies outside and must stay the same object.
        var shot = template.AddComponent(new Shot(journal) { rb = rb, spark = spark, outside = engine.Scene.FindByName("wall") });
        shot.self = shot;
        shot.parts.Add(spark);
        // Mixes one object from inside the tree with one from outside, so copying must decide
        // element by element.
        shot.spots = [spark, shot.outside!];
        return (engine, template, journal);
    }

    // Where the physics world files a collider: differs between any two live copies.
    static readonly string[] EngineBookkeeping = ["SpareBody", "ActiveIndex", "PhysicsId", "bodyOwnerVersion"];

    /// <summary>Every field of every component of the tree, references inside the tree named by their place in it.</summary>
    static List<string> Describe(GameObject root)
    {
        // Keyed by identity, so two objects that count as equal still get places of their own.
        var places = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        void Name(GameObject o, string at)
        {
            // The place is a path by index: the root is "root", its first child "root.0", and a
            // component adds its type and its position in the list. Two copies of one template
            // thus get the same names for matching parts.
            places[o] = at;
            for (int i = 0; i < o.Components.Count; i++) places[o.Components[i]] = at + "/" + o.Components[i].GetType().Name + i;
            for (int i = 0; i < o.Children.Count; i++) Name(o.Children[i], at + "." + i);
        }
        // All places must be known before Walk starts, because a field may refer to a part that
        // comes later in the tree.
        Name(root, "root");
        // The lookup comes first, so a reference into the tree is shown by its place and only
        // other objects as "outside". Pointing at the wrong copy's spark would read
        // "outside:spark" instead of "root.0". A physics body is reduced to one word, since two
        // live copies never share one; BodyState compares its contents.
        string Show(object? v) => v switch
        {
            null => "null",
            _ when places.TryGetValue(v, out var p) => p,
            GameObject g => "outside:" + g.Name,
            Body => "body",
            System.Collections.IList list when v is not string => "[" + string.Join(",", list.Cast<object?>().Select(Show)) + "]",
            _ => v.ToString() ?? "",
        };
        var lines = new List<string>();
        void Walk(GameObject o)
        {
            // The object's own state comes first, then the fields of its components. The loop
            // climbs through the base types because reflection does not list a base class's
            // private fields on the derived type. Fields of type List<string>, the shared journal
            // among them, are skipped.
            lines.Add($"{places[o]} {o.Name} {o.Tag} {o.Layer} {o.ActiveSelf} {o.ActiveInScene} {o.LocalPosition} {o.LocalRotationY} {o.IsDestroyed}");
            foreach (var c in o.Components)
                for (var t = c.GetType(); t != typeof(object); t = t.BaseType!)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (f.FieldType != typeof(List<string>) && !EngineBookkeeping.Contains(f.Name))
                            lines.Add($"{places[c]}.{f.Name}={Show(f.GetValue(c))}");
            foreach (var k in o.Children) Walk(k);
        }
        Walk(root);
        return lines;
    }

    [Fact]
    public void A_reused_copy_starts_again_exactly_as_a_new_one()
    {
        var (engine, template, journal) = Arena();
        var first = engine.Scene.Instantiate(template, new Vector2(0, 0), 0);
        // Kept to check later that the reused copy still has this very array and not a new one.
        var firstSpots = first.GetComponent<Shot>()!.spots;
        engine.Steps(60); // flies into the wall, is hit; its late call and steps ran
        var shot = first.GetComponent<Shot>()!;
        // Guards the test itself: without a hit the first life would have changed too little to
        // prove a reset.
        Assert.True(shot.hits > 0);
        // Five seconds are 300 frames, so a call that survived would fall within the 400 frames
        // stepped below and spoil the journal.
        shot.Invoke("Late", 5f); // still pending when it goes
        // The tag and the child's position are changed from outside the component, so the reset
        // must cover the objects as well as Shot's fields.
        first.Tag = "changed";
        first.FindChild("spark")!.LocalPosition = new Vector2(9, 9);
        engine.Scene.Destroy(first);
        engine.Step();
        Assert.False(first.Exists());

        // Held back for a frame after it left: whoever looks at it then still sees it gone.
        var early = engine.Scene.Instantiate(template, new Vector2(1, 1), 0);
        Assert.NotSame(first, early);
        engine.Scene.Destroy(early);
        engine.Step();
        engine.Step();

        // Drops the lines of the earlier copies, so that what follows comes from the pair alone.
        journal.Clear();
        // Both fly left, side by side, into each other's trigger: the same for both.
        var reused = engine.Scene.Instantiate(template, new Vector2(-2, 1), -180);
        var fresh = engine.Scene.Instantiate(template, new Vector2(-2, 1), -180);
        Assert.Same(first, reused);
        Assert.NotSame(first, fresh);
        Assert.True(reused.Exists());
        // Compared before any step, so this tests the reset itself and not a state that evened out
        // later.
        Assert.Equal(Describe(fresh), Describe(reused));
        Assert.Same(firstSpots, reused.GetComponent<Shot>()!.spots); // its own array again, filled anew
        Assert.NotSame(template.GetComponent<Shot>()!.spots, reused.GetComponent<Shot>()!.spots);
        // The array is the old one, but its first element must be the reused copy's own spark and
        // not the template's.
        Assert.Same(reused.FindChild("spark"), reused.GetComponent<Shot>()!.spots[0]);

        // Hooks, delayed calls, sequences and physics: the same for both, and nothing left over from the first life.
        for (int i = 0; i < 400; i++)
        {
            engine.Step();
            Assert.Equal(fresh.Position, reused.Position);
            Assert.Equal(fresh.GetComponent<Rigidbody>()!.Velocity, reused.GetComponent<Rigidbody>()!.Velocity);
        }
        // Each line twice, one from each; the call still pending from the first life never came.
        Assert.All(journal.GroupBy(l => l), g => Assert.Equal(2, g.Count()));
        // Going back the 400 steps gives the frame in which the pair was made.
        long f0 = engine.Scene.Clock.Frame - 400;
        // At 60 frames a second, counted from the first frame at f0 + 1, the sequence's 0.25
        // seconds are 15 frames (f0 + 16) and the call's 0.5 seconds are 30 (f0 + 31). Both lines
        // say #1 because the two copies have hit each other by then. The hit lines are left out
        // here; the count of two above covers them.
        Assert.Equal([$"shot#0:create@{f0}", $"shot#0:first@{f0 + 1}", $"shot#1:step@{f0 + 16}", $"shot#1:late@{f0 + 31}"],
            journal.Distinct().Where(l => !l.Contains("hit:")));
        Assert.Equal(Describe(fresh), Describe(reused));
    }

    /// <summary>
    /// Reads the private fields too, since a leftover there could change the simulation without
    /// showing in a property. Pass false for islandMark to leave out the _island field.
    /// </summary>
    static string BodyState(Body b, bool islandMark = true)
    {
        var d = new Dictionary<string, string>();
        foreach (var f in typeof(Body).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.Name is "Tag" or "FixtureList" || f.Name.Contains("IslandIndex") || (!islandMark && f.Name == "_island")) continue;
            var v = f.GetValue(b);
            d[f.Name] = v is World ? "world" : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "null";
            // A struct is also listed field by field, so the comparison does not depend on what
            // its ToString prints.
            if (f.FieldType.IsValueType && !f.FieldType.IsPrimitive)
                foreach (var g in f.FieldType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    d[f.Name + "." + g.Name] = Convert.ToString(g.GetValue(v), System.Globalization.CultureInfo.InvariantCulture) ?? "null";
        }
        return string.Join("\n", d.Select(kv => kv.Key + "=" + kv.Value));
    }

    [Fact]
    public void A_reused_copy_takes_its_old_body_back_as_a_new_body_would_be()
    {
        var (engine, template, _) = Arena();
        var first = engine.Scene.Instantiate(template, new Vector2(0, 2), 0);
        engine.Steps(20);
        var oldBody = first.GetComponent<Rigidbody>()!.Body;
        // A force and a spin are given to the body just before it goes, so that it has something
        // to lose.
        first.GetComponent<Rigidbody>()!.Body!.ApplyForce(new nkast.Aether.Physics2D.Common.Vector2(3, 4));
        first.GetComponent<Rigidbody>()!.Body!.AngularVelocity = 2;
        engine.Scene.Destroy(first);
        // Three steps take the copy past the time it is held back; made sooner, the next copy
        // would be a different object.
        engine.Steps(3);
        var reused = engine.Scene.Instantiate(template, new Vector2(1, -1), 0);
        var fresh = engine.Scene.Instantiate(template, new Vector2(1, -1), 0);
        Assert.Same(first, reused);
        // The body object itself serves again, so the comparison below is about a cleaned body and
        // not a new one.
        Assert.Same(oldBody, reused.GetComponent<Rigidbody>()!.Body);
        // The library's island mark stays on a body taken out mid-step until its next step clears every mark.
        Assert.Equal(BodyState(fresh.GetComponent<Rigidbody>()!.Body!, islandMark: false), BodyState(reused.GetComponent<Rigidbody>()!.Body!, islandMark: false));
        // After one step the mark is compared as well, and the bodies must still agree after
        // having been simulated.
        engine.Step();
        Assert.Equal(BodyState(fresh.GetComponent<Rigidbody>()!.Body!), BodyState(reused.GetComponent<Rigidbody>()!.Body!));
    }

    [Fact]
    public void A_copy_that_lost_part_of_itself_is_not_reused()
    {
        var (engine, template, _) = Arena();
        var first = engine.Scene.Instantiate(template, default, 0);
        engine.Step();
        // The child goes first, in a step of its own, so the copy is already incomplete when it is
        // destroyed. Reusing it would hand out a shot without its spark.
        engine.Scene.Destroy(first.FindChild("spark")!);
        engine.Step();
        engine.Scene.Destroy(first);
        engine.Steps(3);
        var next = engine.Scene.Instantiate(template, default, 0);
        Assert.NotSame(first, next);
        // The new copy is made from the template, which still has its spark, so the loss does not
        // carry over.
        Assert.NotNull(next.FindChild("spark"));
    }
}

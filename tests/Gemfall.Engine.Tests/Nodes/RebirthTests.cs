/*
 * Compares two ways of ending and replacing a behaviour: Destroy followed by a new AddComponent,
 * and Retire followed by Rebirth of the same object. Probe writes its hooks to a shared log, and
 * Story plays one script either way, so equal logs mean equal hook order. The other tests check
 * what retirement leaves on the node and in the world's lists, also after many cycles. Retire,
 * like Destroy, comes due at the end of a frame, so each test ticks before it calls Rebirth on a
 * retired probe.
 */
namespace Gemfall.Engine.Tests.Nodes;

/// <summary>
/// A retired behaviour ends its life as a destroyed one does but stays on its node, and one brought back must live
/// its next life exactly as a behaviour just added there would: the order of every hook across the world's
/// behaviours decides the simulator's games.
/// </summary>
public sealed class RebirthTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Probe : Behaviour
    {
        // What the next probe made logs to and is called: Awake runs inside AddComponent.
        [ThreadStatic] public static List<string>? NextLog;
        /// <summary>
        /// Kept per thread, so tests running in parallel on other threads cannot mix up their logs.
        /// Attach sets both values just before AddComponent constructs the probe.
        /// </summary>
        [ThreadStatic] public static string? NextTag;

        /// <summary>
        /// Field initialisers run during construction, so the log and tag are in place before Awake
        /// writes its entry.
        /// </summary>
        public List<string> Log = NextLog!;
        public string Tag = NextTag ?? "";
        public Action? OnUpdate;
        /// <summary>
        /// Counted rather than logged, because a newly added behaviour has no matching hook and an
        /// entry would make the two stories differ.
        /// </summary>
        public int Rebirths;
        private void Add(string s) => Log.Add(Tag + s);
        protected internal override void Awake() => Add(" Awake");
        protected internal override void OnEnable() => Add(" OnEnable");
        protected internal override void Start() => Add(" Start");
        protected internal override void Update() { Add(" Update"); OnUpdate?.Invoke(); }
        protected internal override void FixedUpdate() => Add(" FixedUpdate");
        protected internal override void LateUpdate() => Add(" LateUpdate");
        protected internal override void OnDisable() => Add(" OnDisable");
        protected internal override void OnDestroy() => Add(" OnDestroy");
        protected internal override void OnRebirth() => Rebirths++;
        protected internal override void OnApplicationPause(bool paused) => Add(" Pause");
    }

    private static Probe Attach(Node n, List<string> log, string tag)
    {
        Probe.NextLog = log;
        Probe.NextTag = tag;
        return n.AddComponent<Probe>();
    }

    /// <summary>
    /// Never ends by itself, so a step count that stops rising shows that the routine was ended
    /// from outside.
    /// </summary>
    private static System.Collections.IEnumerator Counting(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    [Fact]
    public void A_retired_behaviour_ends_as_a_destroyed_one_and_stays_on_its_node_out_of_every_walk()
    {
        var log = new List<string>();
        var node = _w.Node("n");
        var p = Attach(node, log, "p");
        int steps = 0;
        // Both ways of starting a routine feed one counter, so the later comparison fails if
        // either of them outlives the retirement.
        p.StartCoroutine(Counting(() => steps++));
        p.RunCoroutine(Counting(() => steps++));
        _w.Tick(0.02f);
        log.Clear();

        Node.Retire(p);
        // As a destruction, it comes due at the end of the frame.
        Assert.False(p.IsDestroyed);
        // A frame of 0.02 owes exactly one fixed step, which is why FixedUpdate appears once in
        // the expected list.
        _w.Tick(0.02f);
        Assert.Equal(new[] { "p Update", "p FixedUpdate", "p LateUpdate", "p OnDisable", "p OnDestroy" }, log);
        Assert.True(p.IsDestroyed);
        Assert.True(p.IsRetired);
        Assert.False(p.isActiveAndEnabled);
        // GetComponent no longer sees the retired probe, although the node's own list still holds
        // it.
        Assert.Null(node.GetComponent<Probe>());
        Assert.Contains(p, node.Behaviours);

        log.Clear();
        // Taken after the retiring frame, since the routines may still have advanced during it.
        int stepsThen = steps;
        _w.Tick(0.02f);
        _w.World.SendApplicationPause(true);
        Assert.Empty(log);
        Assert.Equal(stepsThen, steps);
        Assert.DoesNotContain(p, _w.World.Behaviours);
        Assert.DoesNotContain(p, _w.World.UpdateWanted);
        Assert.DoesNotContain(p, _w.World.FixedUpdateBehaviours);
        Assert.DoesNotContain(p, _w.World.LateUpdateBehaviours);
        // Rebirth accepts only a retired behaviour; a live one makes it throw.
        Assert.Throws<InvalidOperationException>(() => Node.Rebirth(_w.Node("other").AddComponent<Probe>()));
    }

    // The same story twice: once a behaviour is destroyed and a new one added to its node, once it is retired and
    // brought back. Others wake before and after, so the new one's place among them shows.
    [Theory]
    [InlineData("after it started")]
    [InlineData("before its first Start")]
    [InlineData("on an inactive node")]
    [InlineData("during another's Update")]
    [InlineData("twice in a row")]
    public void A_reborn_behaviour_lives_its_next_life_as_one_just_added(string when)
    {
        Assert.Equal(Story(when, reborn: false), Story(when, reborn: true));
    }

    /// <summary>
    /// Plays one scenario in a world of its own and returns the hook log. The two modes differ only
    /// in Retire against Destroy and Rebirth against Attach, so any difference between the logs
    /// comes from those calls.
    /// </summary>
    private static List<string> Story(string when, bool reborn)
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var a = w.Node("a");
        var b = w.Node("b");
        Probe old = Attach(a, log, "old");
        // Its node's other behaviour: a new one comes after it on the node.
        Attach(a, log, "sibling");
        Probe early = Attach(b, log, "early");
        // Without this frame the old probe is awake but has not had its Start when its end is
        // requested.
        if (when != "before its first Start")
        {
            w.Tick(0.03f);
        }

        int lives = when == "twice in a row" ? 2 : 1;
        Probe current = old;
        for (int life = 0; life < lives; life++)
        {
            if (reborn)
            {
                Node.Retire(current);
            }
            else
            {
                Node.Destroy(current);
            }

            w.Tick(0.03f);
            // Wakes after the old probe has died and before its successor arrives, so the
            // successor must be called behind it. A reborn probe that took back its old place
            // would run earlier and the logs would differ.
            Attach(w.Node("late" + life), log, "late" + life);
            w.Tick(0.03f);
            if (when == "on an inactive node")
            {
                // The successor arrives while the node is inactive, so its waking has to wait
                // until the node is switched on further down.
                a.SetActive(false);
            }

            // Marks the moment of return in both logs, so a hook that slips from one side of it to
            // the other shows up as a difference.
            log.Add("-- back");
            string tag = "new" + life;
            void Back()
            {
                if (reborn)
                {
                    // Renamed before Rebirth, so that hooks run during that call already log under
                    // the same tag a new probe would have.
                    current.Tag = tag;
                    Node.Rebirth(current);
                }
                else
                {
                    current = Attach(a, log, tag);
                }
            }

            if (when == "during another's Update")
            {
                early.OnUpdate = () =>
                {
                    // Cleared first so that the return happens once; a later Update would
                    // otherwise bring back a probe that is already alive.
                    early.OnUpdate = null;
                    Back();
                };
            }
            else
            {
                Back();
            }

            w.Tick(0.03f);
            if (when == "on an inactive node")
            {
                a.SetActive(true);
            }

            w.Tick(0.03f);
            w.Tick(0.03f);
        }

        Assert.Equal(reborn ? lives : 0, old.Rebirths);
        // Makes sure the two modes really took different paths: the same object throughout when
        // reborn, another one when destroyed.
        Assert.Equal(reborn, ReferenceEquals(old, current));
        return log;
    }

    [Fact]
    public void A_retired_behaviour_destroyed_for_good_leaves_its_node_and_lives_and_deaths_do_not_grow_the_worlds_lists()
    {
        var log = new List<string>();
        var node = _w.Node("n");
        var p = Attach(node, log, "p");
        _w.Tick(0.03f);
        int behaviours = _w.World.Behaviours.Count;
        for (int i = 0; i < 1000; i++)
        {
            Node.Retire(p);
            _w.Tick(0.001f);
            Node.Rebirth(p);
        }

        _w.Tick(0.03f);
        // Dead entries may linger for a while, so some slack is allowed, but one left behind per
        // life would add about 1000 and fail.
        Assert.InRange(_w.World.Behaviours.Count, behaviours, behaviours + 300);
        Assert.Single(_w.World.UpdateWanted, b => ReferenceEquals(b, p));
        Assert.Single(_w.World.LateUpdateBehaviours, b => ReferenceEquals(b, p));
        Assert.Single(_w.World.Behaviours, b => ReferenceEquals(b, p));
        Assert.Same(p, node.GetComponent<Probe>());

        Node.Retire(p);
        _w.Tick(0.03f);
        // Destroying a retired probe takes it off its node and clears its retired state, after
        // which Rebirth refuses it.
        Node.Destroy(p);
        _w.Tick(0.03f);
        Assert.False(p.IsRetired);
        Assert.DoesNotContain(p, node.Behaviours);
        Assert.Throws<InvalidOperationException>(() => Node.Rebirth(p));

        // Retired on a node then destroyed with it: gone with the node.
        var q = Attach(_w.Node("m"), log, "q");
        _w.Tick(0.03f);
        Node.Retire(q);
        _w.Tick(0.03f);
        Node.Destroy(q.node);
        _w.Tick(0.03f);
        Assert.True(q.node.IsDestroyed);
        Assert.DoesNotContain(q, q.node.Behaviours);
    }
}

namespace Gemfall.Engine.Tests.Nodes;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Probe : Behaviour
    {
        public List<string> Log = null!;
        public string Tag = "";
        public Action<Probe>? OnUpdate;
        private void Add(string s) => Log.Add(Tag + s);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    private static Probe Attach(Node n, List<string> log, string tag = "")
    {
        // Awake runs inside AddComponent, so the log must be set first: add to an inactive node, then activate.
        bool was = n.activeSelf;
        n.SetActive(false);
        var p = n.AddComponent<Probe>();
        p.Log = log;
        p.Tag = tag;
        n.SetActive(was);
        return p;
    }

    // Short frames add up to a fixed step now and then; these tests are about the other hooks.
    private static IEnumerable<string> WithoutFixed(List<string> log) => log.Where(s => !s.EndsWith("FixedUpdate", StringComparison.Ordinal));

    [Fact]
    public void Hooks_come_in_the_documented_order()
    {
        var log = new List<string>();
        var n = _w.Node("n");
        Attach(n, log);
        Assert.Equal(new[] { "Awake", "OnEnable" }, log);

        log.Clear();
        _w.Tick(0.02f); // exactly one fixed step is owed
        Assert.Equal(new[] { "Start", "Update", "FixedUpdate", "LateUpdate" }, log);

        log.Clear();
        n.SetActive(false);
        n.SetActive(true);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, log);

        log.Clear();
        Node.Destroy(n);
        Assert.Empty(log); // queued until the end of the frame
        Assert.NotNull(n);
        _w.Tick(0.01f);
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, log);
        Assert.True(n.IsDestroyed);
    }

    [Fact]
    public void A_behaviour_on_an_inactive_node_wakes_when_the_node_first_becomes_active()
    {
        var log = new List<string>();
        var parent = _w.Node("p");
        parent.SetActive(false);
        var child = _w.Node("c", parent);
        var p = Attach(child, log);
        Assert.Empty(log);
        _w.Tick();
        Assert.Empty(log);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, log);
        _w.Tick(0.01f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, WithoutFixed(log));
        Assert.True(p.isActiveAndEnabled);
    }

    [Fact]
    public void Nodes_created_and_destroyed_during_update_change_no_list_while_it_is_walked()
    {
        var log = new List<string>();
        var a = _w.Node("a");
        var b = _w.Node("b");
        var pa = Attach(a, log, "a.");
        Attach(b, log, "b.");
        _w.Tick(0.01f);
        log.Clear();

        pa.OnUpdate = _ =>
        {
            Node.Destroy(b);
            var c = _w.Node("c");
            Attach(c, log, "c.");
            pa.OnUpdate = null;
        };
        _w.Tick(0.01f);
        // b still runs this frame and is destroyed at its end; c wakes at once and starts next frame.
        Assert.Equal(new[] { "a.Update", "c.Awake", "c.OnEnable", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy" }, WithoutFixed(log));
        log.Clear();
        _w.Tick(0.01f);
        Assert.Equal(new[] { "c.Start", "a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate" }, WithoutFixed(log));
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void Destroying_a_node_destroys_its_subtree_children_first()
    {
        var log = new List<string>();
        var root = _w.Node("root");
        var child = _w.Node("child", root);
        Attach(root, log, "root.");
        Attach(child, log, "child.");
        log.Clear();
        Node.Destroy(root);
        Node.Destroy(root); // twice is harmless
        _w.Tick(0.01f);
        Assert.Equal(new[] { "root.Start", "child.Start", "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate",
            "child.OnDisable", "child.OnDestroy", "root.OnDisable", "root.OnDestroy" }, WithoutFixed(log));
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(root, _w.World.RootNodes);
        Assert.Null(root.GetComponent<Probe>());
    }

    [Fact]
    public void Destroying_one_behaviour_leaves_the_node()
    {
        var log = new List<string>();
        var n = _w.Node("n");
        var p = Attach(n, log);
        Node.Destroy(p);
        _w.Tick(0.01f);
        Assert.Contains("OnDestroy", log);
        Assert.False(n.IsDestroyed);
        Assert.Null(n.GetComponent<Probe>());
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor_while_active_self_is_the_nodes_own()
    {
        var a = _w.Node("a");
        var b = _w.Node("b", a);
        var c = _w.Node("c", b);
        b.SetActive(false);
        Assert.True(c.activeSelf);
        Assert.False(c.activeInHierarchy);
        Assert.True(a.activeInHierarchy);

        var d = _w.Node("d");
        d.SetActive(false);
        c.SetParent(d);
        c.SetParent(a);
        Assert.True(c.activeInHierarchy);
        b.SetActive(true);
        Assert.True(_w.Node("e", c).activeInHierarchy);
    }

    [Fact]
    public void Moving_a_node_under_an_inactive_parent_disables_its_behaviours()
    {
        var log = new List<string>();
        var n = _w.Node("n");
        Attach(n, log);
        var hidden = _w.Node("hidden");
        hidden.SetActive(false);
        log.Clear();
        n.SetParent(hidden);
        Assert.Equal(new[] { "OnDisable" }, log);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var log = new List<string>();
        var a = Attach(_w.Node("a"), log, "a.");
        Attach(_w.Node("b"), log, "b.");
        a.OnUpdate = _ => throw new InvalidOperationException("bad update");
        _w.Tick(0.01f);
        Assert.Contains("b.Update", log);
        Assert.Contains(_w.Log.Errors, e => e.Contains("bad update", StringComparison.Ordinal));
    }

    [Fact]
    public void A_deactivated_ancestor_stops_a_grandchilds_updates_and_its_return_or_a_move_out_resumes_them()
    {
        var log = new List<string>();
        var root = _w.Node("root");
        var middle = _w.Node("middle", root);
        var leaf = _w.Node("leaf", middle);
        Attach(leaf, log);
        _w.Tick(0.01f);

        root.SetActive(false);
        log.Clear();
        _w.Tick(0.01f);
        Assert.DoesNotContain("Update", log);
        Assert.False(leaf.activeInHierarchy);

        // Toggled below an inactive ancestor: still nothing, and nothing stale once the ancestor comes back.
        middle.SetActive(false);
        middle.SetActive(true);
        _w.Tick(0.01f);
        Assert.DoesNotContain("Update", log);

        leaf.SetParent(null);
        _w.Tick(0.01f);
        Assert.Contains("Update", log);

        log.Clear();
        leaf.SetParent(middle);
        _w.Tick(0.01f);
        Assert.DoesNotContain("Update", log);
        root.SetActive(true);
        _w.Tick(0.01f);
        Assert.Contains("Update", log);
    }

    private sealed class ChildWatcher : Behaviour
    {
        public readonly List<bool> Seen = new();
        protected internal override void OnEnable() => Seen.Add(node.GetChild(0).GetChild(0).activeInHierarchy);
        protected internal override void OnDisable() => Seen.Add(node.GetChild(0).GetChild(0).activeInHierarchy);
    }

    [Fact]
    public void A_hook_run_by_an_activation_already_sees_the_new_state_of_the_whole_subtree()
    {
        var top = _w.Node("top");
        var grandchild = _w.Node("grandchild", _w.Node("child", top));
        var watcher = top.AddComponent<ChildWatcher>();
        watcher.Seen.Clear();

        top.SetActive(false);
        top.SetActive(true);

        Assert.Equal(new[] { false, true }, watcher.Seen);
        Assert.True(grandchild.activeInHierarchy);
    }

    private Sleeper AddSleeper(List<string> log, string name)
    {
        var s = new Sleeper(log);
        NodeLifecycle.Attach(_w.Node(name), s);
        return s;
    }

    // Rests until told otherwise; when it runs it may wake a later one, as a dragged item wakes the one it swaps with.
    private sealed class Sleeper : Behaviour
    {
        public readonly List<string> Log;
        public Sleeper? Wakes;

        public Sleeper(List<string> log) => Log = log;

        public bool Wanted
        {
            get => wantsUpdate;
            set => wantsUpdate = value;
        }

        protected internal override void Update()
        {
            Log.Add(name);
            if (Wakes is not null) Wakes.Wanted = true;
        }
    }

    [Fact]
    public void A_behaviour_with_no_per_frame_work_is_passed_over_and_one_woken_during_the_walk_runs_in_its_old_place()
    {
        var log = new List<string>();
        Sleeper Add(string name) => AddSleeper(log, name);

        var a = Add("a");
        var b = Add("b");
        var c = Add("c");
        _w.Tick(0.01f);
        Assert.Equal(new[] { "a", "b", "c" }, log);

        a.Wanted = false;
        b.Wanted = false;
        c.Wanted = false;
        log.Clear();
        _w.Tick(0.01f);
        Assert.Empty(log);

        // c, woken by b's update, runs in the same walk; a, woken by c after its own turn, only the next frame.
        b.Wanted = true;
        b.Wakes = c;
        c.Wakes = a;
        _w.Tick(0.01f);
        Assert.Equal(new[] { "b", "c" }, log);
        log.Clear();
        _w.Tick(0.01f);
        Assert.Equal(new[] { "a", "b", "c" }, log);

        // Resting is not being disabled: its routines and other hooks go on.
        c.Wanted = false;
        Assert.True(c.isActiveAndEnabled);
    }

    // The walk goes over only the behaviours that want their Update: one put back before the one being called must
    // neither make the walk skip the next one nor call anyone twice, and one put back and out and back again between
    // frames runs once, in its place.
    [Fact]
    public void Behaviours_that_want_their_update_again_are_called_once_each_in_waking_order()
    {
        var log = new List<string>();
        Sleeper Add(string name) => AddSleeper(log, name);

        var a = Add("a");
        var b = Add("b");
        var c = Add("c");
        var d = Add("d");
        _w.Tick(0.01f);
        foreach (var s in new[] { a, b, c, d }) s.Wanted = false;
        _w.Tick(0.01f);
        log.Clear();

        b.Wanted = true;
        d.Wanted = true;
        b.Wakes = a;
        _w.Tick(0.01f);
        Assert.Equal(new[] { "b", "d" }, log);

        log.Clear();
        b.Wakes = null;
        c.Wanted = true;
        c.Wanted = false;
        c.Wanted = true;
        _w.Tick(0.01f);
        Assert.Equal(new[] { "a", "b", "c", "d" }, log);

        // A destroyed one is called no more, and the ones after it still are.
        log.Clear();
        Node.Destroy(b.node);
        _w.Tick(0.01f);
        log.Clear();
        _w.Tick(0.01f);
        Assert.Equal(new[] { "a", "c", "d" }, log);
    }

    // The start walk is skipped while nothing can have become ready, and destroyed behaviours leave the lists in
    // batches: neither may lose a Start, give one twice, or call a destroyed behaviour.
    [Fact]
    public void Behaviours_waiting_inactive_start_on_the_frame_after_they_wake_and_destroyed_ones_get_no_more_calls()
    {
        var log = new List<string>();
        var hidden = _w.Node("hidden");
        hidden.SetActive(false);
        var later = Attach(_w.Node("later", hidden), log, "later.");
        var off = Attach(_w.Node("off"), log, "off.");
        off.enabled = false;
        var doomed = Enumerable.Range(0, 40).Select(i => Attach(_w.Node("doomed" + i), log, "doomed.")).ToList();
        for (int i = 0; i < 5; i++) _w.Tick(0.001f);
        foreach (var d in doomed) Node.Destroy(d.node);
        _w.Tick(0.001f);
        log.Clear();

        for (int i = 0; i < 5; i++) _w.Tick(0.001f);
        Assert.Empty(WithoutFixed(log));

        hidden.SetActive(true);
        _w.Tick(0.001f);
        off.enabled = true;
        _w.Tick(0.001f);
        // Calls keep the order of waking: "off" woke (disabled) long before "later" first became active.
        Assert.Equal(
            new[] { "later.Awake", "later.OnEnable", "later.Start", "later.Update", "later.LateUpdate",
                    "off.OnEnable", "off.Start", "off.Update", "later.Update", "off.LateUpdate", "later.LateUpdate" },
            WithoutFixed(log));
        Assert.DoesNotContain(log, l => l.StartsWith("doomed.", StringComparison.Ordinal));
    }
}

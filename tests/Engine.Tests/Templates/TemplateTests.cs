/*
 * Checks how prefab JSON and live objects become copies: tree shape, member values, references,
 * nested prefabs and error messages. The constructor writes the Car and Spark fixtures into a
 * fresh TestHost; tests then call Load to get a Template and pass it to GameObject.Instantiate.
 * Tests that need other JSON write their own prefab file before loading it. The two TheoryData
 * tables pair JSON snippets with the values or the error text they must give.
 */
using System.Numerics;
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Templates;

namespace CheckpointRush.Engine.Tests.Templates;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// A "#" path leads from Car down its children, a bare "#" is Car itself, and "@" marks an
    /// asset key. Body's component is disabled and Wheel is inactive so that tests can see both
    /// flags arrive in the copy. Trailer names a ProbeValues that Spark also has, which tests
    /// overriding, and a Recorder that Spark lacks, which tests adding.
    /// </summary>
    private const string Car = """
        {
          "name": "Car", "tag": "Player", "layer": 3,
          "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "components": [
            { "type": "ProbeRefs",
              "Target": "#Body/Wheel", "Place": "#Body", "Values": "#Body", "Self": "#",
              "Many": ["#Body", "#Body/Wheel", "#"],
              "Spawn": "@Prefabs/Spark.prefab", "Notes": "@Text/notes.txt" }
          ],
          "children": [
            { "name": "Body", "position": [0, 1, 0],
              "components": [ { "type": "ProbeValues", "Count": 3, "enabled": false } ],
              "children": [ { "name": "Wheel", "active": false, "position": [1, 0, 0] } ] },
            { "name": "Trailer", "prefab": "Prefabs/Spark.prefab", "position": [0, 0, -4],
              "components": [ { "type": "ProbeValues", "Count": 9 }, { "type": "Recorder" } ] }
          ]
        }
        """;

    /// <summary>
    /// The position is away from zero so that tests can tell whether a copy kept it or, like
    /// Trailer, replaced it. Glow shows that children come along with a nested prefab.
    /// </summary>
    private const string Spark = """
        {
          "name": "Spark", "position": [5, 5, 5],
          "components": [ { "type": "ProbeValues", "Count": 1, "Title": "spark" } ],
          "children": [ { "name": "Glow" } ]
        }
        """;

    /// <summary>
    /// xUnit builds a new test object for each test case, so each one gets its own folders. That
    /// lets theory rows write the same file name again with different JSON.
    /// </summary>
    private readonly TestHost _t = new();

    public TemplateTests()
    {
        // The journal is static and outlives a test object, so entries from an earlier test would
        // otherwise spoil the exact comparisons below.
        Journal.Clear();
        _t.WritePackaged("Prefabs/Car.prefab", Car);
        _t.WritePackaged("Prefabs/Spark.prefab", Spark);
        _t.WritePackaged("Text/notes.txt", "drive fast");
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Loads a template that must be valid and shows the loader's own message if it is not. Tests
    /// that expect a refused template call Assets.Load directly and inspect the result.
    /// </summary>
    private Template Load(string key)
    {
        var r = _t.Runtime.Assets.Load<Template>(key);
        Assert.True(r.Succeeded, r.Error);
        return r.Asset!;
    }

    /// <summary>
    /// Compares by distance because rotation leaves rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_prefab_copies_its_tree_with_object_values()
    {
        var car = GameObject.Instantiate(Load("Prefabs/Car.prefab"));

        Assert.Equal("Car", car.Name);
        Assert.Equal("Player", car.Tag);
        Assert.Equal(3, car.Layer);
        // No parent was passed, so the copy must be a root of the active scene.
        Assert.Contains(car, _t.Runtime.Scenes.ActiveScene.RootObjects);
        // This compares sequences, so the children must also keep the order they have in the JSON.
        Assert.Equal(["Body", "Trailer"], car.Transform.Children.Select(c => c.Name));
        var wheel = car.Transform.Find("Body/Wheel")!.GameObject;
        Assert.False(wheel.ActiveSelf);
        // Being inactive passes down to children and not up, so Wheel being off leaves Body
        // active.
        Assert.True(car.Transform.Find("Body")!.GameObject.ActiveInHierarchy);
        // Body sits 1 up; Wheel 1 along Body's x, which the car's yaw of 90 turns to -z; scale 2 doubles both.
        Near(new Vector3(1, 4, 1), wheel.Transform.Position);
        // The single number 2 in the JSON scales all three axes, and Body and Wheel add no scale
        // of their own.
        Near(new Vector3(2), wheel.Transform.LossyScale);
        Assert.False(car.Transform.Find("Body")!.GameObject.GetComponent<ProbeValues>()!.Enabled);
    }

    /// <summary>
    /// Makes two copies of one template, so a reference left pointing into the other copy fails the
    /// identity checks.
    /// </summary>
    [Fact]
    public void References_point_into_each_copy_and_are_bound_before_awake()
    {
        var template = Load("Prefabs/Car.prefab");
        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);

        foreach (var car in new[] { a, b })
        {
            var refs = car.GetComponent<ProbeRefs>()!;
            var body = car.Transform.Find("Body")!;
            Assert.Same(body.Find("Wheel")!.GameObject, refs.Target);
            Assert.Same(body, refs.Place);
            Assert.Same(body.GameObject.GetComponent<ProbeValues>(), refs.Values);
            Assert.Same(refs, refs.Self);
            Assert.Equal([body.GameObject, body.Find("Wheel")!.GameObject, car], refs.Many);
            // The 3 comes from the component on Body, a child of Car. Seeing it in Car's Awake
            // shows that the child's values were filled in, and the reference bound, before the
            // parent woke.
            Assert.Equal(3, refs.CountSeenInAwake);
        }
        // The entries were compared above; this checks that the list holding them is not shared
        // between copies either.
        Assert.NotSame(a.GetComponent<ProbeRefs>()!.Many, b.GetComponent<ProbeRefs>()!.Many);
    }

    [Fact]
    public void Asset_references_load_through_the_store()
    {
        var refs = GameObject.Instantiate(Load("Prefabs/Car.prefab")).GetComponent<ProbeRefs>()!;
        Assert.Equal("drive fast", refs.Notes!.Text);
        // Loading the same key again gives the same Template instance, so the reference held by
        // Car and a direct load must agree.
        Assert.Same(Load("Prefabs/Spark.prefab"), refs.Spawn);

        var spark = GameObject.Instantiate(refs.Spawn!, refs.Transform);
        Assert.Equal("spark", spark.GetComponent<ProbeValues>()!.Title);
        Assert.Same(refs.Transform, spark.Transform.Parent);
        // The prefab's position is read as local to the new parent. With Car at (1, 2, 3), yaw 90
        // and scale 2, the world position is instead (11, 12, -7).
        Near(new Vector3(5, 5, 5), spark.Transform.LocalPosition);
    }

    [Fact]
    public void A_nested_prefab_node_takes_the_prefab_and_overrides_what_it_names()
    {
        var car = GameObject.Instantiate(Load("Prefabs/Car.prefab"));
        var trailer = car.Transform.Find("Trailer")!.GameObject;

        // The position on the Trailer node replaces Spark's own (5, 5, 5); the two are not added.
        Near(new Vector3(0, 0, -4), trailer.Transform.LocalPosition);
        var values = trailer.GetComponent<ProbeValues>()!;
        Assert.Equal(9, values.Count);          // overridden here
        Assert.Equal("spark", values.Title);    // kept from the prefab
        // The node's ProbeValues entry must merge into the component that came from Spark and not
        // add a second one.
        Assert.Single(trailer.GetComponents<ProbeValues>());
        Assert.NotNull(trailer.GetComponent<Recorder>()); // added here
        Assert.NotNull(trailer.Transform.Find("Glow"));
        // The Recorder logs under the node's name, Trailer, and not under the prefab's, Spark. One
        // entry of each kind also shows that the nested object wakes only once.
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("Trailer"));
    }

    /// <summary>
    /// Each row holds a JSON member, a way to read it back and the expected value. 4.0 fits an int
    /// because it has no fraction. Four numbers for Turn are a quaternion that gets normalized, so
    /// [0, 0, 0, 2] becomes the identity; three are angles in degrees, so 180 about y takes +Z to
    /// -Z. Colours may be hex text or number arrays, even mixed in one list: hex 80 is 128, giving
    /// alpha 128/255, and a missing alpha means 1.
    /// </summary>
    public static TheoryData<string, Func<ProbeValues, object?>, object?> Values => new()
    {
        { "\"Count\": -12", v => v.Count, -12 },
        { "\"Count\": 4.0", v => v.Count, 4 },
        { "\"Big\": 9000000000", v => v.Big, 9_000_000_000L },
        { "\"Small\": 255", v => v.Small, (byte)255 },
        { "\"Speed\": 2.5", v => v.Speed, 2.5f },
        { "\"Precise\": 0.1", v => v.Precise, 0.1 },
        { "\"Flag\": true", v => v.Flag, true },
        { "\"Title\": \"中文 ok\"", v => v.Title, "中文 ok" },
        { "\"Title\": null", v => v.Title, null },
        { "\"Mode\": \"Boost\"", v => v.Mode, ProbeMode.Boost },
        { "\"Mode\": 1", v => v.Mode, ProbeMode.Drive },
        { "\"MaybeMode\": \"Idle\"", v => v.MaybeMode, ProbeMode.Idle },
        { "\"MaybeMode\": null", v => v.MaybeMode, null },
        { "\"V2\": [1, -2]", v => v.V2, new Vector2(1, -2) },
        { "\"V3\": [1, 2, 3.5]", v => v.V3, new Vector3(1, 2, 3.5f) },
        { "\"V4\": [1, 2, 3, 4]", v => v.V4, new Vector4(1, 2, 3, 4) },
        { "\"Turn\": [0, 0, 0, 2]", v => v.Turn, Quaternion.Identity },
        { "\"Turn\": [0, 180, 0]", v => MathF.Round(Vector3.Transform(Vector3.UnitZ, v.Turn).Z, 4), -1f },
        { "\"Tint\": \"#FF000080\"", v => v.Tint, new Color(1, 0, 0, 128 / 255f) },
        { "\"Tint\": \"#00FF00\"", v => v.Tint, new Color(0, 1, 0, 1) },
        { "\"Tint\": [0.5, 0.25, 1]", v => v.Tint, new Color(0.5f, 0.25f, 1, 1) },
        { "\"Tint\": [0, 0, 0, 0.5]", v => v.Tint, new Color(0, 0, 0, 0.5f) },
        { "\"Numbers\": [3, 1, 2]", v => v.Numbers, new[] { 3, 1, 2 } },
        { "\"Numbers\": []", v => v.Numbers, Array.Empty<int>() },
        { "\"Weights\": [0.5, 1.5]", v => v.Weights.ToArray(), new[] { 0.5f, 1.5f } },
        { "\"Points\": [[1, 2, 3], [4, 5, 6]]", v => v.Points.ToArray(), new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) } },
        { "\"Palette\": [\"#FFFFFF\", [0, 0, 1]]", v => v.Palette, new[] { Color.White, Color.Blue } },
        { "\"Stats\": { \"Level\": 4, \"Tags\": [\"a\", \"b\"] }", v => $"{v.Stats.Level} {string.Join(",", v.Stats.Tags)} {v.Stats.Next is null}", "4 a,b True" },
        { "\"Stats\": { \"Next\": { \"Speed\": 7 } }", v => v.Stats.Next!.Speed, 7f },
        { "\"Levels\": [{ \"Level\": 1 }, { \"Level\": 2, \"Speed\": 3 }]", v => string.Join(";", v.Levels.Select(l => $"{l.Level}/{l.Speed}")), "1/0;2/3" },
        { "\"Range\": { \"Min\": -1, \"Max\": 1 }", v => (v.Range.Min, v.Range.Max), (-1f, 1f) },
        { "\"_secret\": 42", v => v.Secret, 42 },
        { "\"Hidden\": 5", v => v.Hidden, 5 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Member_values_are_read_as_their_declared_types(string member, Func<ProbeValues, object?> read, object? expected)
    {
        // With $$ a single brace is plain JSON text and only the double braces insert the member.
        _t.WritePackaged("Prefabs/V.prefab", $$"""{ "name": "V", "components": [ { "type": "ProbeValues", {{member}} } ] }""");
        var v = GameObject.Instantiate(Load("Prefabs/V.prefab")).GetComponent<ProbeValues>()!;
        Assert.Equal(expected, read(v));
    }

    [Fact]
    public void Each_copy_gets_its_own_lists_and_nested_objects()
    {
        _t.WritePackaged("Prefabs/V.prefab", """
            { "name": "V", "components": [ { "type": "ProbeValues",
              "Numbers": [1], "Weights": [1], "Stats": { "Level": 1, "Tags": ["x"] }, "Levels": [{ "Level": 1 }] } ] }
            """);
        var template = Load("Prefabs/V.prefab");
        // The first copy is changed before the second is made, so a change that leaked into the
        // template would show up in b. If Weights were shared, for example, b would hold [1, 2].
        var a = GameObject.Instantiate(template).GetComponent<ProbeValues>()!;
        a.Numbers[0] = 99;
        a.Weights.Add(2);
        a.Stats.Tags.Add("y");
        a.Levels[0].Level = 5;
        var b = GameObject.Instantiate(template).GetComponent<ProbeValues>()!;
        Assert.Equal([1], b.Numbers);
        Assert.Equal([1f], b.Weights);
        Assert.Equal(["x"], b.Stats.Tags);
        Assert.Equal(1, b.Levels[0].Level);
    }

    /// <summary>
    /// Builds a small tree by hand, with references into it, out of it and to an asset, then copies
    /// it through one of its components. Inner references must move to the copy, while outer ones
    /// and assets stay as they are.
    /// </summary>
    [Fact]
    public void Copying_a_live_object_carries_values_and_remaps_references_inside_the_copy()
    {
        var outside = new GameObject("outside");
        var spark = Load("Prefabs/Spark.prefab");
        var ship = new GameObject("ship");
        ship.Transform.LocalPosition = new Vector3(3, 0, 0);
        var gun = new GameObject("gun");
        gun.Transform.SetParent(ship.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0, 1, 0);
        var values = gun.AddComponent<ProbeValues>();
        values.Count = 5;
        values.Numbers = [1, 2];
        values.Stats = new ProbeStats { Level = 2, Tags = ["a"] };
        values.Tint = Color.Red;
        values.Secret = 42;
        values.Hidden = 8;
        // Set to 99 so that finding 7 in the copy proves the field was left out.
        values.Skipped = 99;
        values.Enabled = false;
        var refs = ship.AddComponent<ProbeRefs>();
        refs.Target = gun;
        refs.Place = gun.Transform;
        refs.Values = values;
        refs.Self = refs;
        refs.Outside = outside;
        refs.Many = [gun, outside, ship];
        refs.Spawn = spark;

        // Passing a component copies the whole object it sits on, children included, and returns
        // the matching component of the copy.
        var copyRefs = GameObject.Instantiate(refs);
        var copy = copyRefs.GameObject;
        var copyGun = copy.Transform.Find("gun")!.GameObject;
        var copyValues = copyGun.GetComponent<ProbeValues>()!;

        Assert.NotSame(ship, copy);
        Assert.Equal("ship", copy.Name);
        // Ship's local (3, 0, 0) plus gun's (0, 1, 0), with no rotation or scale between them.
        Near(new Vector3(3, 1, 0), copyGun.Transform.Position);
        Assert.Same(copyGun, copyRefs.Target);
        Assert.Same(copyGun.Transform, copyRefs.Place);
        Assert.Same(copyValues, copyRefs.Values);
        Assert.Same(copyRefs, copyRefs.Self);
        Assert.Same(outside, copyRefs.Outside);          // outside the tree: shared
        // References inside a list are remapped one by one: gun and ship become their copies,
        // outside stays, and the order holds.
        Assert.Equal([copyGun, outside, copy], copyRefs.Many);
        Assert.Same(spark, copyRefs.Spawn);              // assets are shared
        // The original cannot hold 5, because its Values was assigned only after AddComponent. So
        // the 5 must come from the copy's own Awake, run once its references were bound.
        Assert.Equal(5, copyRefs.CountSeenInAwake);

        Assert.Equal(5, copyValues.Count);
        Assert.Equal(Color.Red, copyValues.Tint);
        Assert.Equal(42, copyValues.Secret);
        Assert.Equal(8, copyValues.Hidden);
        Assert.Equal(7, copyValues.Skipped);             // not a template value: the type's default
        Assert.False(copyValues.Enabled);
        Assert.Equal([1, 2], copyValues.Numbers);
        // Equal content is not enough: arrays, nested objects and the lists inside them must be
        // new instances, or editing the copy would change the original.
        Assert.NotSame(values.Numbers, copyValues.Numbers);
        Assert.NotSame(values.Stats, copyValues.Stats);
        Assert.Equal(["a"], copyValues.Stats.Tags);
        Assert.NotSame(values.Stats.Tags, copyValues.Stats.Tags);
    }

    [Fact]
    public void Copying_keeps_a_reference_to_the_second_of_two_components_of_one_type()
    {
        var go = new GameObject("twins");
        go.AddComponent<ProbeValues>().Count = 1;
        var second = go.AddComponent<ProbeValues>();
        second.Count = 2;
        var refs = go.AddComponent<ProbeRefs>();
        // Points at the second twin on purpose, since a lookup by type alone would find the first,
        // whose Count is 1.
        refs.Values = second;

        var copy = GameObject.Instantiate(refs);
        Assert.Same(copy.GameObject.GetComponents<ProbeValues>()[1], copy.Values);
        Assert.Equal(2, copy.Values!.Count);
    }

    [Fact]
    public void Copying_under_a_parent_keeps_local_values_and_an_inactive_copy_sleeps()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(0, 0, 10);
        var original = new GameObject("orig");
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        original.AddComponent<Recorder>();
        original.SetActive(false);
        // Drops whatever the original logged while it was active, so that the checks below see
        // only the copy's entries.
        Journal.Clear();

        var copy = GameObject.Instantiate(original, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The local (1, 0, 0) is kept under a parent at (0, 0, 10), which gives (1, 0, 10).
        Near(new Vector3(1, 0, 10), copy.Transform.Position);
        Assert.False(copy.ActiveSelf);
        // The copy takes over the inactive state, so its Awake waits until SetActive(true) below.
        Assert.Empty(Journal.All);
        copy.SetActive(true);
        // The entries read "orig", which shows that a copy keeps the name without any suffix.
        Assert.Equal(["orig.Awake", "orig.OnEnable"], Journal.All);
    }

    /// <summary>
    /// Each row holds a faulty template and the pieces its error must contain, among them the
    /// place: "A/B" is the path of a node and "Levels[0].Level" that of a member inside a list. 256
    /// is one more than a byte can hold. The rows that name Prefabs/Bad.prefab refer to themselves,
    /// because the test below saves each row under that key.
    /// </summary>
    public static TheoryData<string, string[]> BadTemplates => new()
    {
        { """{ "name": "A", "components": [ { "type": "NoSuchThing" } ] }""", ["A", "no component type named 'NoSuchThing'"] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", "Cuont": 1 } ] }""", ["ProbeValues", "'Cuont'"] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", "Count": "three" } ] }""", ["field Count", "whole number", "\"three\""] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", "Count": 1.5 } ] }""", ["field Count", "whole number"] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", "Small": 256 } ] }""", ["field Small", "out of range"] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", "V3": [1, 2] } ] }""", ["field V3", "3 numbers, got 2"] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", "Mode": "Fly" } ] }""", ["field Mode", "Idle, Drive, Boost", "\"Fly\""] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", "Tint": "#12" } ] }""", ["field Tint", "colour"] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", "Flag": 1 } ] }""", ["field Flag", "true or false"] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", "Stats": { "Lvl": 1 } } ] }""", ["field Stats", "ProbeStats has no template value 'Lvl'"] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", "Levels": [ { "Level": "x" } ] } ] }""", ["field Levels[0].Level", "whole number"] },
        { """{ "name": "A", "components": [ { "type": "ProbeRefs", "Target": "#Missing/Child" } ] }""", ["field Target", "no object at '#Missing/Child'"] },
        { """{ "name": "A", "components": [ { "type": "ProbeRefs", "Target": "Body" } ] }""", ["field Target", "object reference"] },
        { """{ "name": "A", "components": [ { "type": "ProbeRefs", "Notes": "@Text/none.txt" } ] }""", ["field Notes", "Text/none.txt"] },
        { """{ "name": "A", "components": [ { "type": "ProbeRefs", "Spawn": "@Prefabs/Bad.prefab" } ] }""", ["field Spawn", "refers to itself"] },
        { """{ "name": "A", "children": [ { "name": "B", "prefab": "Prefabs/Bad.prefab" } ] }""", ["A/B", "refers to itself"] },
        { """{ "name": "A", "children": [ { "name": "B", "prefab": "Prefabs/None.prefab" } ] }""", ["A/B", "Prefabs/None.prefab"] },
        { """{ "name": "A", "colour": "red" }""", ["A", "unknown key 'colour'"] },
        { """{ "name": "A", "position": [0, "up", 0] }""", ["A position", "expected a number"] },
        { """{ "name": "A", "components": [ { "type": "Transform" } ] }""", ["A", "transform"] },
        { """{ "name": "A", "components": [ { "type": "ProbeValues", }""", ["not valid JSON"] },
        { "[1, 2]", ["one JSON object"] },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_bad_template_fails_to_load_with_a_message_naming_the_file_and_the_place(string json, string[] fragments)
    {
        _t.WritePackaged("Prefabs/Bad.prefab", json);
        var r = _t.Runtime.Assets.Load<Template>("Prefabs/Bad.prefab");
        // A bad template does not throw from Load; the failure comes back in the result, with no
        // asset and a message.
        Assert.Null(r.Asset);
        Assert.Contains("Prefabs/Bad.prefab", r.Error);
        // The pieces are checked separately, so the wording between them may change.
        foreach (var part in fragments)
            Assert.Contains(part, r.Error);
    }

    /// <summary>
    /// The path "#Plain" leads to an existing object, so the template loads. Only binding the
    /// reference during the copy finds that the object has no ProbeValues.
    /// </summary>
    [Fact]
    public void A_reference_to_a_component_the_target_lacks_fails_the_copy_naming_the_field()
    {
        _t.WritePackaged("Prefabs/Odd.prefab", """
            { "name": "Odd", "components": [ { "type": "ProbeRefs", "Values": "#Plain" } ], "children": [ { "name": "Plain" } ] }
            """);
        // Load asserts success, so a template refused at load would end in a failed assertion and
        // not in the expected TemplateException.
        var e = Assert.Throws<TemplateException>(() => GameObject.Instantiate(Load("Prefabs/Odd.prefab")));
        Assert.Contains("Prefabs/Odd.prefab", e.Message);
        Assert.Contains("field Values", e.Message);
        Assert.Contains("'Plain' has no ProbeValues", e.Message);
    }
}

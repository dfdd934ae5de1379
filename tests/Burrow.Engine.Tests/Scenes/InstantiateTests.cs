/*
 * Checks that instantiating an object makes an independent copy of its whole tree. References that
 * point inside the tree must move to the matching copied object, references to objects outside it
 * must stay, and plain data must be duplicated. The tests build an original from YAML or in code,
 * copy it through SceneLoader or EngineObject, and compare the two sides. Journaled.Journal is
 * static, so it is cleared before each test and again before the copy whose entries are counted.
 */
namespace Burrow.Engine.Tests.Scenes;

public sealed class InstantiateTests : IDisposable
{
    private readonly GameHost _host = new();

    public InstantiateTests() => Journaled.Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        // Original and Child form the copied tree, Outside is the target beyond it, and Holder
        // becomes the parent of the copy. The same kinds of reference appear as single fields, in
        // a list and inside the nested stats, so remapping has to reach all of these places.
        _host.LoadSceneFromYaml("""
            objects:
              - name: Original
                tag: Player
                layer: 5
                position: [1, 2, 3]
                components:
                  - type: FieldBox
                    i: 4
                    prop: 2.5
                    enabled: false
                    ints: [1, 2]
                    dict: { a: 1 }
                    fixedList: [k]
                    curve: [[0, 0], [1, 2]]
                    stats: { hp: 7, target: { ref: Child } }
                    go: { ref: Child }
                    tr: { ref: . }
                    comp: { ref: Child, component: RefTarget }
                    anyComp: { ref: /Outside, component: RefTarget }
                    gos: [{ ref: Child }, { ref: /Outside }]
                children:
                  - name: Child
                    active: false
                    components:
                      - type: RefTarget
                        value: 8
              - name: Outside
                components:
                  - type: RefTarget
              - name: Holder
            """);
        var original = GameObject.Find("Original")!;
        var holder = GameObject.Find("Holder")!;
        var copy = SceneLoader.Instantiate(original, holder.transform);
        var src = original.GetComponent<FieldBox>()!;
        var box = copy.GetComponent<FieldBox>()!;
        var copyChild = copy.transform.Find("Child")!.gameObject;

        Assert.Same(holder.transform, copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.localPosition);
        Assert.Equal(("Player", 5), (copy.tag, copy.layer));
        Assert.False(copyChild.activeSelf);
        Assert.Equal(4, box.i);
        Assert.Equal(2.5f, box.prop);
        Assert.False(box.enabled);
        Assert.Same(copyChild, box.go);
        Assert.Same(copy.transform, box.tr);
        Assert.Same(copyChild.GetComponent<RefTarget>(), box.comp);
        Assert.Same(src.anyComp, box.anyComp);
        // List entries are remapped one by one: the first moves to the copied child while the
        // second still points at the shared outside object.
        Assert.Equal([copyChild, GameObject.Find("Outside")!], box.gos);
        Assert.Same(copyChild, box.stats.target);
        Assert.Equal(7, box.stats.hp);
        // Data is copied, not shared.
        Assert.NotSame(src.ints, box.ints);
        Assert.NotSame(src.stats, box.stats);
        Assert.NotSame(src.curve, box.curve);
        Assert.NotSame(src.dict, box.dict);
        Assert.Equal(1f, box.dict["a"]);
        Assert.Equal(2f, box.curve!.Evaluate(1f));
        Assert.Equal(["k"], box.fixedList);
        Assert.Equal(8, copyChild.GetComponent<RefTarget>()!.value);
        // A change to the copy's list must not show in the source, which a shared list would fail.
        box.ints.Add(3);
        Assert.Equal([1, 2], src.ints);
    }

    [Fact]
    public void CreationCallsRunAfterEveryFieldIsSet()
    {
        var original = new GameObject("O");
        var j = original.AddComponent<Journaled>();
        j.id = "o";
        var target = new GameObject("T");
        target.transform.SetParent(original.transform, false);
        j.other = target;
        // Empties the journal after the original is set up, so that what is left at the end comes
        // from the copy alone.
        Journaled.Journal.Clear();

        // Passing a component copies its whole object, child included, and returns the matching
        // component on the copy.
        var copy = SceneLoader.Instantiate(j);
        Assert.NotSame(j, copy);
        // The name was recorded during the creation call, so other had to be filled in by then;
        // the next check shows it was the copied T and not the original one.
        Assert.Equal("T", copy.seenAtCreate);
        Assert.Same(copy.transform.Find("T")!.gameObject, copy.other);
        Assert.Equal(["o:create"], Journaled.Journal);
        Assert.Same(_host.loop.Scenes.activeScene, copy.gameObject.scene);
    }

    [Fact]
    public void CopyAtAWorldPose()
    {
        var original = new GameObject("O");
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        var copy = EngineObject.Instantiate(original, new Vector3(1, 1, 0), Quaternion.Identity, parent.transform);
        Assert.Equal(new Vector3(1, 1, 0), copy.transform.position);
        // The pose is given in world space, so the parent's offset is taken out: x is 1 - 10 = -9.
        Assert.Equal(new Vector3(-9, 1, 0), copy.transform.localPosition);
    }
}

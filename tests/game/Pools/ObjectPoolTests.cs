/*
 * Exercises two kinds of object pool against a headless scene. The constructor registers a
 * counting template under a fresh key and adds a ClassicObjectPool to the scene, which the static
 * GetObject and PutObject calls then reach. The count in _created tells a reused object from a
 * newly built one. The last test uses the per-template ObjectPool instead, which looks up the same
 * template registry.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Pools;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Templates are registered statically, so a random suffix keeps one test's registration from
    /// clashing with another's.
    /// </summary>
    private readonly string _key = "Test/Cell-" + Guid.NewGuid().ToString("N");
    private readonly SceneObject _list;
    private readonly ClassicObjectPool _pool;
    private int _created;

    public ObjectPoolTests()
    {
        Templates.Register(_key, () => new SceneObject($"cell {++_created}"));
        _pool = _host.Root.AddChild("Pool").AddComponent<ClassicObjectPool>();
        _list = _host.Root.AddChild("List");
    }

    public void Dispose()
    {
        Templates.Unregister(_key);
        _pool.SceneObject.Destroy();
    }

    [Fact]
    public void ObjectsComeBackInTheOrderTheyWerePutAndNewOnesComeFromTheTemplate()
    {
        var a = ClassicObjectPool.GetObject(_key, _list)!;
        var b = ClassicObjectPool.GetObject(_key, _list)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, _created);
        Assert.Same(_list, a.Parent);

        ClassicObjectPool.PutObject(_key, a);
        ClassicObjectPool.PutObject(_key, b);
        Assert.Equal(2, _pool.ParkedCount(_key));
        Assert.False(a.ActiveInHierarchy);

        // Parked objects leave first in, first out: a was put before b, so it comes back first.
        Assert.Same(a, ClassicObjectPool.GetObject(_key, _list));
        Assert.Same(b, ClassicObjectPool.GetObject(_key, _list));
        // Both parked objects are out again, so this take has to build a third one.
        Assert.NotNull(_pool.Take(_key, null));
        Assert.Equal(3, _created);
    }

    [Fact]
    public void AKeyWithoutTemplateGivesNoneAndLeavesAnEmptyList()
    {
        Assert.Null(ClassicObjectPool.GetObject("Test/Missing", _list));
        // The failed lookup still creates the key's list, so HasKey is true while the count is 0.
        Assert.True(_pool.HasKey("Test/Missing"));
        Assert.Equal(0, _pool.ParkedCount("Test/Missing"));
        Assert.Null(ClassicObjectPool.GetObject("", _list));
    }

    [Fact]
    public void ATakenObjectKeepsTheActiveStateItWasPutWith()
    {
        var obj = ClassicObjectPool.GetObject(_key, _list)!;
        obj.SetActive(false);
        ClassicObjectPool.PutObject(_key, obj);

        var again = ClassicObjectPool.GetObject(_key, _list)!;

        Assert.Same(obj, again);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void ADelayedPutParksAtTheEndOfTheFrameWhileThePoolIsActiveAndDestroysWhileItIsNot()
    {
        var obj = ClassicObjectPool.GetObject(_key, _list)!;
        ClassicObjectPool.PutObject(_key, obj, delayed: true);
        // A delayed put leaves the object under its old parent until the frame ends.
        Assert.Same(_list, obj.Parent);
        _host.Step();
        Assert.Equal(1, _pool.ParkedCount(_key));

        var other = ClassicObjectPool.GetObject(_key, _list)!;
        // With the pool inactive the object is destroyed within the call, with no frame needed.
        _pool.SceneObject.SetActive(false);
        ClassicObjectPool.PutObject(_key, other, delayed: true);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void AnEmptyKeyDestroysTheObjectAndAQuittingPoolKeepsNothing()
    {
        var obj = ClassicObjectPool.GetObject(_key, _list)!;
        ClassicObjectPool.PutObject("", obj);
        Assert.True(obj.IsDestroyed);

        var late = ClassicObjectPool.GetObject(_key, _list)!;
        _pool.OnQuit();
        ClassicObjectPool.PutObject(_key, late);
        Assert.Equal(0, _pool.ParkedCount(_key));
    }

    [Fact]
    public void ThePerTemplatePoolActivatesOnGetDeactivatesOnPutAndClearDestroys()
    {
        var pool = new ObjectPool(_key, _list);
        var obj = pool.Get();
        Assert.True(obj.ActiveSelf);
        Assert.Same(_list, obj.Parent);

        pool.Put(obj);
        Assert.False(obj.ActiveSelf);
        Assert.Same(obj, pool.Get());

        pool.Put(obj);
        pool.Clear();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, pool.Count);
        // The missing template already fails in the constructor, before any Get.
        Assert.Throws<KeyNotFoundException>(() => new ObjectPool("Test/Missing", _list));
    }
}

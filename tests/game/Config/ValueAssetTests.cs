/*
 * Covers the value assets, which hold one bool, int, float or time and tell their listeners about
 * changes, and the plain event asset. A listener joins its asset in OnEnable and leaves in
 * OnDisable; between the two it passes values on to its own events and, if asked, to a text or
 * toggle. Bool and int assets can also keep their value in a SettingsStore under the asset's name.
 * Toggle and Label are bare views that only remember what they were given.
 */
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Config;

namespace Vostrel.Stitch.Tests.Config;

public sealed class ValueAssetTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "values-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void SameBoolTwiceRaisesOnceButSameFloatTwiceRaisesTwice()
    {
        var flag = new BoolScriptable("HoldToDraw", new SettingsStore(_folder));
        var flagListener = Listen(flag);
        flag.Value = true;
        flag.Value = true;

        var number = new FloatScripatable("progress");
        var heard = new List<float>();
        var floatListener = new FloatListener { _value = number };
        floatListener.OnValueChange.AddListener(heard.Add);
        floatListener.OnEnable();
        // Enabling may already have delivered the starting value; clearing the list leaves only
        // the two assignments to count.
        heard.Clear();
        number.Value = 2.5f;
        number.Value = 2.5f;

        // A bool asset skips an assignment that changes nothing, while a float asset reports each
        // one, equal or not.
        Assert.Equal([true], flagListener);
        Assert.Equal([2.5f, 2.5f], heard);
    }

    /// <summary>
    /// Only a stored 1 means true; 2 reads as false, so the test is for equality with one and not
    /// for non-zero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void StoredBoolReadsOnlyOneAsTrue(int stored, bool expected)
    {
        var settings = new SettingsStore(_folder);
        settings.SetInt("Restricted", stored);
        Assert.Equal(expected, new BoolScriptable("Restricted", settings).Value);
    }

    [Fact]
    public void PersistedValuesAreWrittenUnderTheirNameAndReadOnce()
    {
        var settings = new SettingsStore(_folder);
        var count = new IntScriptable("Notif30MinAmount", settings);
        count.Value = 4;
        Assert.Equal(4, settings.GetInt("Notif30MinAmount"));
        new BoolScriptable("SoundEnabled", settings) { Value = true }.Value = true;
        Assert.Equal(1, settings.GetInt("SoundEnabled"));

        // After the first read the kept value wins over the store.
        settings.SetInt("Notif30MinAmount", 9);
        Assert.Equal(4, count.Value);
        // A fresh asset has no kept value, so it reads the 9 that the older one ignored; with
        // SaveAndLoad off the store is not consulted and the default 0 remains.
        Assert.Equal(9, new IntScriptable("Notif30MinAmount", settings).Value);
        Assert.Equal(0, new IntScriptable("Notif30MinAmount", settings) { SaveAndLoad = false }.Value);
    }

    [Fact]
    public void ShownBoolListenerGetsTheCurrentValueOnBothEventsAndItsToggle()
    {
        var settings = new SettingsStore(_folder);
        settings.SetInt("MusicEnabled", 1);
        var asset = new BoolScriptable("MusicEnabled", settings);
        var toggle = new Toggle();
        var listener = new BoolListener { _value = asset, SetToThisText = true, Toggle = toggle };
        var direct = new List<bool>();
        var inverse = new List<bool>();
        listener.OnValueChange.AddListener(direct.Add);
        listener.OnValueInverseChange.AddListener(inverse.Add);

        listener.OnEnable();
        Assert.Equal([true], direct);
        Assert.Equal([false], inverse);
        Assert.True(toggle.IsOn);

        listener.OnDisable();
        // The listener has left the asset, so this change must not add a second entry to the list.
        asset.Value = false;
        Assert.Single(direct);
        // Here the value travels the other way: OnChange writes it into the asset, even though the
        // listener is disabled.
        listener.OnChange(true);
        Assert.True(asset.Value);
    }

    /// <summary>
    /// An empty format shows the bare number, and a carriage return in the format comes out as a
    /// line feed, so "{0}\rcoins" with 50 gives two lines.
    /// </summary>
    [Theory]
    [InlineData("", 50, "50")]
    [InlineData("{0}\rcoins", 50, "50\ncoins")]
    [InlineData("x{0}", -3, "x-3")]
    public void IntListenerShowsTheFormattedValue(string format, int value, string shown)
    {
        var asset = new IntScriptable("coins", null, value);
        var text = new Label();
        var listener = new IntListener { _value = asset, SetToThisText = true, TextFormat = format, Text = text };
        listener.OnEnable();
        Assert.Equal(shown, text.Text);
    }

    /// <summary>
    /// Rounding down and rounding to nearest differ for 2.9, which gives 2 and not 3.
    /// </summary>
    [Fact]
    public void FloatListenerShowsTheValueRoundedDown()
    {
        var text = new Label();
        new FloatListener { _value = new FloatScripatable("f", 2.9f), SetToThisText = true, Text = text }.OnEnable();
        Assert.Equal("2", text.Text);
    }

    [Fact]
    public void EventRaiseDropsDestroyedListenersAndStillReachesTheOthers()
    {
        var asset = new EventScriptable("configsReseted");
        var heard = new List<string>();
        var first = new EventScriptableListener { trackingEvent = asset };
        first.onRaised.AddListener(() => heard.Add("first"));
        first.OnEnable();
        var destroyed = new EventScriptableListener { trackingEvent = asset };
        destroyed.onRaised.AddListener(() => heard.Add("destroyed"));
        // Added by hand without OnEnable, then destroyed, so the asset still holds a dead listener
        // when it is raised.
        asset.AddListener(destroyed);
        destroyed.Destroy();
        var last = new EventScriptableListener { trackingEvent = asset };
        last.onRaised.AddListener(() => heard.Add("last"));
        last.OnEnable();
        asset.projectListener.AddListener(() => heard.Add("project"));

        asset.Raise();

        // Listeners run from the newest to the oldest, and projectListener comes after them. The
        // dead one is skipped and removed during the raise, which brings the count from three to
        // two.
        Assert.Equal(["last", "first", "project"], heard);
        Assert.Equal(2, asset.listeners.Count);
    }

    [Fact]
    public void ListenersAreKeptOnceAndRaisedLastFirst()
    {
        var asset = new IntScriptable("n", null);
        var order = new List<string>();
        var a = new IntListener { _value = asset };
        a.OnValueChange.AddListener(_ => order.Add("a"));
        var b = new IntListener { _value = asset };
        b.OnValueChange.AddListener(_ => order.Add("b"));
        a.OnEnable();
        b.OnEnable();
        // Neither adding the same listener again nor adding null may change the list; otherwise
        // "a" would be heard twice below or the raise would meet a null.
        asset.AddListener(a);
        asset.AddListener(null);
        order.Clear();
        asset.Value = 1;
        Assert.Equal(["b", "a"], order);
    }

    [Fact]
    public void DateTimeListenerWithoutAnAssetFollowsTheSharedClock()
    {
        var listener = new DateTimeListener();
        var heard = new List<DateTime>();
        listener.OnValueChange.AddListener(heard.Add);
        listener.OnEnable();
        var now = new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        BuiltInAssets.CurrentTime.Value = now;
        // The clock asset is shared by the whole process, so the listener leaves it before the
        // checks, and a failing check cannot leave it attached.
        listener.OnDisable();
        Assert.Same(BuiltInAssets.CurrentTime, listener._value);
        // Only the last entry is compared, because enabling may have delivered an earlier time
        // first.
        Assert.Equal(now, heard[^1]);
    }

    private static List<bool> Listen(BoolScriptable asset)
    {
        var heard = new List<bool>();
        // The recorder is attached after OnEnable, so the list starts empty and holds only later
        // changes.
        var listener = new BoolListener { _value = asset };
        listener.OnEnable();
        listener.OnValueChange.AddListener(heard.Add);
        return heard;
    }

    private sealed class Toggle : IToggleView
    {
        public bool IsOn { get; set; }
    }

    private sealed class Label : ITextView
    {
        public string Text { get; set; } = "";
    }
}

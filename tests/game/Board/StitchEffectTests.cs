/*
 * Plays the stitch effect in a headless scene and checks its tint, its frames and when its end
 * action runs. Create builds an effect from the shared artwork and attaches it to the host, whose
 * stepped time then drives the animator. The last test goes through the object pool instead, where
 * the end action hands the effect back.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Board;

namespace Vostrel.Stitch.Tests.Board;

public class StitchEffectTests
{
    private static readonly BoardArtwork Artwork = BoardArtwork.Load();

    private readonly HeadlessHost _host = new();

    private (DrawEffect Effect, FrameAnimator Animator, Image Image) Create()
    {
        var obj = StitchEffect.Build(Artwork);
        obj.SetParent(_host.Root);
        var effect = obj.GetComponent<DrawEffect>()!;
        // The image is the first object the effect tints, and also the one whose texture the
        // animator changes.
        return (effect, effect._targetAnimation!, effect._coloredObjects[0]);
    }

    [Fact]
    public void TheColourIsReducedAndShownAtFullOpacity()
    {
        var (effect, _, image) = Create();
        effect._colorReduction = 0.8f;

        effect.SetColor(new Color32(255, 0, 0, 128));

        // 255 * 0.8 = 204 for red, while the alpha of 128 passed in is replaced by 255.
        Assert.Equal(new Color32(204, 0, 0, 255), image.Color);
    }

    [Fact]
    public void APlayRunsItsEndActionOnceWhenItEndsForwardAndBackward()
    {
        var (effect, animator, image) = Create();
        var ended = 0;
        effect.EndAction = () => ended++;

        effect.StartAnimation(true);
        Assert.Same(Artwork.EffectFrames[0], image.Texture);
        // Half the duration must not end the play; the full duration after it passes the end with
        // half to spare.
        _host.StepSeconds(animator.Duration / 2);
        Assert.Equal(0, ended);
        _host.StepSeconds(animator.Duration);
        Assert.Equal(1, ended);
        Assert.Same(Artwork.EffectFrames[^1], image.Texture);
        // Another second on the last frame shows that the action does not run again.
        _host.StepSeconds(1);
        Assert.Equal(1, ended);

        // The action is set anew before the backward play, which starts on the last frame and ends
        // on the first.
        effect.EndAction = () => ended++;
        effect.StartAnimation(false);
        Assert.Same(Artwork.EffectFrames[^1], image.Texture);
        _host.StepSeconds(animator.Duration * 1.5f);
        Assert.Equal(2, ended);
        Assert.Same(Artwork.EffectFrames[0], image.Texture);
    }

    [Fact]
    public void AnEmptyTriggerPlaysNothingSoTheEndActionWaits()
    {
        var (effect, animator, _) = Create();
        var ended = false;
        effect._triggerDraw = "";
        effect.EndAction = () => ended = true;

        effect.StartAnimation(true);
        _host.StepSeconds(2);

        // No state was entered, so there is no end to reach, even after two seconds.
        Assert.Null(animator.CurrentState);
        Assert.False(ended);
    }

    [Fact]
    public void ThePooledEffectReturnsItselfToThePoolAtTheEnd()
    {
        // The pool finds the template by name, so it has to be registered before GetObject asks
        // for it.
        StitchEffect.Register(Artwork);
        var pool = _host.Root.AddChild("Pool").AddComponent<UI.ClassicObjectPool>();
        try
        {
            var obj = UI.ClassicObjectPool.GetObject(StitchEffect.TemplateName, _host.Root)!;
            var effect = obj.GetComponent<DrawEffect>()!;
            effect.SetColor(new Color32(0, 0, 255, 255));
            effect.EndAction = () => UI.ClassicObjectPool.PutObject(StitchEffect.TemplateName, obj, delayed: true);
            effect.StartAnimation(true);

            // One second has to cover both the whole play and the delayed return to the pool.
            _host.StepSeconds(1);

            Assert.Equal(1, pool.ParkedCount(StitchEffect.TemplateName));
            Assert.Same(obj, UI.ClassicObjectPool.GetObject(StitchEffect.TemplateName, _host.Root));
        }
        finally
        {
            // The pool is reached through static calls, so it is destroyed even when an assertion
            // fails, to keep it from later tests.
            pool.SceneObject.Destroy();
        }
    }
}

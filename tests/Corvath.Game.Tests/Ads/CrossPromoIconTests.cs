/*
 * Runs the cross-promotion icon scripts in a headless engine and checks what they download, cache,
 * show and open. ServeAll sets the icon server and the address in slot 1 of arrpackages, which
 * MiniADdIcon2_script uses, and Scene then builds the icon. Progress is kept in static fields
 * shared by the instances of an icon class, so a test starts from a fresh AdTestEnv. Requests
 * progress on other threads, so tests wait with StepUntil before advancing the picture cycle with
 * RunFor.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

/// <summary>The icon family: download pass, cache, picture cycle and tap, against a loopback server.</summary>
public class CrossPromoIconTests
{
    private const string Name = "com.example.game";

    private static (SceneObject Icon, Image Image) Scene(AdTestEnv env, bool withImage = true)
    {
        // LoadScenes opens the first scene before returning, so the builder has filled these
        // variables by then. With withImage false, the returned image stays null despite its type.
        SceneObject icon = null!;
        Image image = null!;
        env.LoadScenes(_ =>
        {
            icon = new SceneObject("MiniAdIcon1");
            if (withImage) image = icon.AddComponent<Image>();
            icon.AddComponent<ScreenFader>();
            icon.AddComponent<MiniADdIcon2_script>();
        });
        return (icon, image);
    }

    /// <summary>
    /// Gives pictures 0, 1 and 2 widths of 2, 3 and 4 pixels, so a width identifies the picture
    /// shown. With picture1 false, that path has no reply and its download fails. The caller owns
    /// the server and must dispose it.
    /// </summary>
    private static LoopbackServer ServeAll(AdTestEnv env, bool picture1 = true)
    {
        var server = new LoopbackServer()
            .Serve($"/icons/{Name}.png", Reply.Bytes(TinyPng.Solid(2, 2)))
            .Serve($"/moreadicons/{Name}.2.png", Reply.Bytes(TinyPng.Solid(4, 4)));
        if (picture1) server.Serve($"/moreadicons/{Name}.1.png", Reply.Bytes(TinyPng.Solid(3, 3)));
        AdSettings.IconServer = server.Url("/");
        KorvaneAds.arrpackages[1] = server.Url($"/icons/{Name}.png");
        return server;
    }

    private string Cache(AdTestEnv env, int picture) => Path.Combine(env.Platform.PersistentDataPath, AdFileNames.PictureName(Name, picture));

    /// <summary>
    /// Gives 0 both for a disabled image and for one without a texture, so a positive width means
    /// that a picture is in place.
    /// </summary>
    private static int ShownWidth(Image image) => image.Enabled && image.Texture is Engine.Rendering.Texture t ? t.Width : 0;

    [Fact]
    public void AFirstRunDownloadsAndCachesThreePictures_ThenCyclesThemInRealTime()
    {
        using var env = new AdTestEnv();
        using var server = ServeAll(env);
        var (_, image) = Scene(env);
        Assert.False(image.Enabled);

        // Picture 0 can be on show while the others are still loading, so the wait also needs
        // checkall; the flags and files checked next depend on the whole pass.
        Assert.True(env.StepUntil(() => MiniADdIcon2_script.checkall && ShownWidth(image) > 0));
        Assert.Equal($"market://details?id={Name}", MiniADdIcon2_script.miniicon_url);
        Assert.True(MiniADdIcon2_script.miconok && MiniADdIcon2_script.icon1ok && MiniADdIcon2_script.icon2ok);
        Assert.All(new[] { 0, 1, 2 }, i => Assert.True(File.Exists(Cache(env, i))));
        // Comparing the exact list proves the order 0, 1, 2 and that no picture was fetched twice.
        Assert.Equal([$"/icons/{Name}.png", $"/moreadicons/{Name}.1.png", $"/moreadicons/{Name}.2.png"], server.Requests);

        Time.TimeScale = 0f; // the cycle waits in real time
        var fader = image.GetComponent<ScreenFader>()!;
        Assert.Equal(2, ShownWidth(image));
        // Counted from here, the checks fall at 4.1, 5.6, 9.6 and 12.1 seconds: DoFade is set,
        // then picture 1, picture 2 and again picture 0 are on show.
        env.Host.RunFor(4.1f);
        Assert.True(fader.DoFade);
        env.Host.RunFor(1.5f);
        Assert.Equal(3, ShownWidth(image));
        Assert.True(fader.UnDoFade);
        env.Host.RunFor(4.0f);
        Assert.Equal(4, ShownWidth(image));
        env.Host.RunFor(2.5f);
        Assert.Equal(2, ShownWidth(image));
    }

    /// <summary>Records, after every frame's hooks, whether the icon would be drawn without a picture.</summary>
    private sealed class BlankWatch : Logic, IAfterFrameHook
    {
        public Image? Image;
        public int BlankFrames;
        public void OnAfterFrame()
        {
            // An enabled image on an inactive object is not drawn and must not count; the icon in
            // the test starts in that state.
            if (Image is { Enabled: true, Texture: null } && Image.SceneObject.ActiveInHierarchy) BlankFrames++;
        }
    }

    /// <summary>Switches the icon on in the middle of a frame, as the start-up controller does once the configuration asks for it.</summary>
    private sealed class SwitchOn : Logic, IFrameHook
    {
        public SceneObject? Icon;
        public void OnFrame()
        {
            // Holds off while the frame count is below 3, so the icon is inactive at first. The
            // ActiveSelf check keeps the switch from being repeated.
            if (Time.FrameCount < 3 || Icon is null || Icon.ActiveSelf) return;
            Icon.SetActive(true);
        }
    }

    [Fact]
    public void AnIconSwitchedOnBeforeItsPictureArrivesIsNeverDrawnBlank()
    {
        using var env = new AdTestEnv();
        using var server = ServeAll(env);
        BlankWatch watch = null!;
        Image image = null!;
        env.LoadScenes(_ =>
        {
            var icon = new SceneObject("MiniAdIcon1");
            image = icon.AddComponent<Image>(); // enabled, as an image is when made
            icon.AddComponent<ScreenFader>();
            icon.AddComponent<MiniADdIcon2_script>();
            icon.SetActive(false);
            new SceneObject("switch").AddComponent<SwitchOn>().Icon = icon;
            watch = new SceneObject("watch").AddComponent<BlankWatch>();
            watch.Image = image;
        });

        Assert.True(env.StepUntil(() => ShownWidth(image) > 0));
        // The count runs up to the first shown picture, so it covers the whole wait for the
        // download.
        Assert.Equal(0, watch.BlankFrames);
    }

    [Fact]
    public void ALaterIconOfTheSameClassReusesTheClassState_AndALaterRunNeedsNoNetwork()
    {
        using var env = new AdTestEnv();
        // The inner block disposes the server at its end, so anything shown afterwards has to come
        // from the cache files.
        using (var server = ServeAll(env))
        {
            Scene(env);
            Assert.True(env.StepUntil(() => MiniADdIcon2_script.checkall));
            var second = new SceneObject("second");
            var secondImage = second.AddComponent<Image>();
            second.AddComponent<MiniADdIcon2_script>();
            Assert.True(env.StepUntil(() => ShownWidth(secondImage) == 2));
            // Still the three requests of the first icon: the second took picture 0 from the class
            // state without a download.
            Assert.Equal(3, server.Requests.Count);
        }

        // A new process: the pictures come from the cache, the server is gone.
        string package = KorvaneAds.arrpackages[1];
        MiniAdIcons.ResetAll();
        env.Engine.Scenes.Load(0);
        env.Host.Step();
        // Put back after the first frame. The icon needs the address even without a network,
        // because the names of its cache files are derived from it.
        KorvaneAds.arrpackages[1] = package;
        // The reload ran the builder again and made a new icon, so it is looked up by name in the
        // active scene.
        var image = env.Engine.Scenes.ActiveScene.Find("MiniAdIcon1")!.GetComponent<Image>()!;
        Assert.True(env.StepUntil(() => ShownWidth(image) == 2, realSeconds: 3));
        Assert.True(MiniADdIcon2_script.icon1ok && MiniADdIcon2_script.icon2ok);
        // 5.6 seconds is the point at which the first-run test also finds picture 1 on show.
        env.Host.RunFor(5.6f);
        Assert.Equal(3, ShownWidth(image));
    }

    [Fact]
    public void WithOnlyPictureZeroCachedTheIconShowsItWithoutCycling()
    {
        using var env = new AdTestEnv();
        using var server = ServeAll(env, picture1: false);
        File.WriteAllBytes(Cache(env, 0), TinyPng.Solid(2, 2));
        var (_, image) = Scene(env);
        Assert.True(env.StepUntil(() => ShownWidth(image) == 2));
        env.StepUntil(() => server.Requests.Count >= 1, realSeconds: 2);
        // More than twice the 5.6 seconds after which a cycling icon shows picture 1, so a cycle
        // would have become visible.
        env.Host.RunFor(12f);
        Assert.Equal(2, ShownWidth(image));
        Assert.False(MiniADdIcon2_script.icon1ok);
        // Picture 2 is on the server but was not requested either: the pass ends at the first
        // picture that fails.
        Assert.Equal([$"/moreadicons/{Name}.1.png"], server.Requests); // picture 0 was not fetched again
    }

    /// <summary>
    /// The first body is no picture at all; the second claims 30000 by 30000 pixels, which at four
    /// bytes each would need 3.6 GB.
    /// </summary>
    public static TheoryData<string, byte[]> BadPictures() => new()
    {
        { "text", System.Text.Encoding.UTF8.GetBytes("<html>not a picture</html>") },
        { "huge", TinyPng.HeaderOnly(30000, 30000) },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void ADownloadThatIsNoUsablePictureIsNotCachedOrShown(string what, byte[] body)
    {
        using var env = new AdTestEnv();
        // Serving the same path again replaces the good picture 0 registered by ServeAll.
        using var server = ServeAll(env).Serve($"/icons/{Name}.png", Reply.Bytes(body));
        var (_, image) = Scene(env);
        Assert.True(env.StepUntil(() => server.Requests.Count == 1));
        // The condition cannot hold, so this just runs frames for 0.3 seconds, leaving time for a
        // late cache write or a further request to show up.
        env.StepUntil(() => false, realSeconds: 0.3f);
        Assert.False(File.Exists(Cache(env, 0)), what);
        Assert.False(MiniADdIcon2_script.miconok);
        Assert.Equal(0, ShownWidth(image));
        Assert.Single(server.Requests);
    }

    [Fact]
    public void ARefusedPackageValueIsNeverFetchedOrShown()
    {
        using var env = new AdTestEnv();
        using var server = ServeAll(env);
        // %2F is an escaped slash, so the last segment decodes to ../../evil.png, a path that
        // climbs out of its folder.
        KorvaneAds.arrpackages[1] = server.Url("/icons/..%2F..%2Fevil.png");
        var (icon, image) = Scene(env);
        env.StepUntil(() => false, realSeconds: 0.3f);
        // Shows that the slot was examined, so the empty store address below is a refusal and not
        // a value still to be read.
        Assert.True(MiniADdIcon2_script.checkurl);
        Assert.Equal("", MiniADdIcon2_script.miniicon_url);
        Assert.Empty(server.Requests);
        Assert.Equal(0, ShownWidth(image));
        Assert.Contains(env.Engine.Log.Lines, l => l.Text.Contains("refused"));

        icon.GetComponent<MiniADdIcon2_script>()!.OnMiniaddicon();
        Assert.Empty(env.Platform.Opened);
    }

    [Fact]
    public void TapOpensTheStorePage_AndTheIconMovesAndReturns()
    {
        using var env = new AdTestEnv();
        using var server = ServeAll(env);
        var (icon, _) = Scene(env);
        Assert.True(env.StepUntil(() => MiniADdIcon2_script.miniicon_url.Length > 0));
        var script = icon.GetComponent<MiniADdIcon2_script>()!;
        script.OnMiniaddicon();
        Assert.Equal([$"market://details?id={Name}"], env.Platform.Opened);

        var start = icon.Transform.Position;
        script.setback();
        // One move is 4 units: setback goes to start - 4, and two setforth calls go through start
        // to start + 4.
        Assert.Equal(start.X - 4f, icon.Transform.Position.X, 4);
        script.setforth();
        script.setforth();
        Assert.Equal(start.X + 4f, icon.Transform.Position.X, 4);
        script.setoriginalpos();
        Assert.Equal(start, icon.Transform.Position);
    }

    [Fact]
    public void IconClassesKeepTheirOwnPackages()
    {
        using var env = new AdTestEnv();
        KorvaneAds.arrpackages = ["http://h/a/one.one.png", "http://h/a/two.two.png", "", "", ""];
        env.LoadScenes(_ =>
        {
            new SceneObject("a").AddComponent<MiniADdIcon_script>();
            new SceneObject("b").AddComponent<MiniADdIcon2_script>();
            new SceneObject("c").AddComponent<MiniADdIcon3_script>();
        });
        env.Host.Step(2);
        Assert.Equal("market://details?id=one.one", MiniADdIcon_script.miniicon_url);
        Assert.Equal("market://details?id=two.two", MiniADdIcon2_script.miniicon_url);
        // An empty slot does not count as checked, unlike a refused address, which sets checkurl.
        Assert.False(MiniADdIcon3_script.checkurl);
        Assert.Equal("", MiniADdIcon4_script.miniicon_url);
    }
}

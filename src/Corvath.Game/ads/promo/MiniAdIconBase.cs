using System.Collections;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scheduling;
using Corvath.Engine.Services;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace QovAdSdk;

/// <summary>
/// A cross-promotion icon: takes its class's package from the SDK, downloads three pictures of it once per class
/// and process into the persistent data folder, shows them in turn with fades, and opens the package's store
/// page when tapped. The static fields are shared by every icon of one class (one closed type per class).
/// </summary>
public abstract class MiniAdIconBase<TSelf> : Logic, IStartHook, IFrameHook, IEnableHook where TSelf : MiniAdIconBase<TSelf>
{
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public string tempaddpackage = "";
        public string url = "";
        public string miniicon_url = "";
        public bool checkurl;
        public bool miconok;
        public bool icon1ok;
        public bool icon2ok;
        public bool checkall;
        public string? _fileName;
        public Routine? _pass;
        public bool _passFinished;
        public readonly CrossPromoPicture?[] Pictures = new CrossPromoPicture?[3];
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;
    private static CrossPromoPicture?[] Pictures => HeldState.Pictures;

    public static string tempaddpackage { get => HeldState.tempaddpackage; set => HeldState.tempaddpackage = value; }
    public static string url { get => HeldState.url; set => HeldState.url = value; }
    public static string miniicon_url { get => HeldState.miniicon_url; set => HeldState.miniicon_url = value; }
    public static bool checkurl { get => HeldState.checkurl; set => HeldState.checkurl = value; }
    public static bool miconok { get => HeldState.miconok; set => HeldState.miconok = value; }
    public static bool icon1ok { get => HeldState.icon1ok; set => HeldState.icon1ok = value; }
    public static bool icon2ok { get => HeldState.icon2ok; set => HeldState.icon2ok = value; }
    public static bool checkall { get => HeldState.checkall; set => HeldState.checkall = value; }

    private static string? _fileName { get => HeldState._fileName; set => HeldState._fileName = value; }
    private static Routine? _pass { get => HeldState._pass; set => HeldState._pass = value; }
    private static bool _passFinished { get => HeldState._passFinished; set => HeldState._passFinished = value; }
    // PERF: decoded once per class; the cycle shows a picture every few seconds without reading the disk again.

    public string tempurl = "";
    public bool dontshow;
    public bool checkshowadd;
    public Vector3 currentpos, startpos;
    public int checkcount;
    public CrossPromoPicture? tempaddsprite;

    private Image? _image;
    private static readonly UnscaledSecondsWait Wait4 = new(4f), Wait2_5 = new(2.5f), Wait1_5 = new(1.5f);

    /// <summary>The package value of this class (empty while unknown).</summary>
    protected abstract string ReadPackage();

    public void OnEnabled()
    {
        // Until a picture is on it the icon draws nothing: switched on before its first start (or before a picture
        // arrived) the image would otherwise show for a frame or more as a blank rounded square.
        var image = _image ?? GetComponent<Image>();
        if (image is not null && tempaddsprite is null) image.Enabled = false;
        if (checkcount > 0) dontshow = false; // switched on again: the picture routine may start once more
    }

    public void OnStarted()
    {
        currentpos = Transform.Position;
        startpos = currentpos;
        dontshow = false;
        checkshowadd = true;
        _image = GetComponent<Image>();
        if (_image is not null) _image.Enabled = false;
        else checkshowadd = false;
        if (checkurl) StartPassIfNeeded();
        checkcount++;
    }

    public void OnFrame()
    {
        if (!checkurl)
        {
            if (tempurl.Length == 0) tempurl = ReadPackage() ?? "";
            if (tempurl.Length == 0) return;
            tempaddpackage = tempurl;
            checkurl = true;
            _fileName = AdFileNames.PackageFileName(tempaddpackage);
            if (_fileName is null) return; // refused: the icon never shows
            url = tempaddpackage;
            miniicon_url = CrossPromo.StorePrefix + _fileName;
            StartPassIfNeeded();
            return;
        }
        StartPassIfNeeded();
        if (!checkall || !checkshowadd || dontshow || !miconok) return;
        dontshow = true;
        if (icon1ok && icon2ok) StartRoutine(PictureCycle());
        else StartRoutine(ShowPicture(0));
    }

    /// <summary>Tap: the package's store page (nothing while unknown).</summary>
    public void OnMiniaddicon() => AdPlatform.Current.OpenUrl(miniicon_url);

    public void setback() => Transform.Position -= new Vector3(4f, 0f, 0f);
    public void setforth() => Transform.Position += new Vector3(4f, 0f, 0f);
    public void setoriginalpos() => Transform.Position = currentpos;

    /// <summary>Starts the class's download pass unless it ran or runs (a pass cut off by a scene change starts again).</summary>
    private void StartPassIfNeeded()
    {
        if (_passFinished || _fileName is null || (_pass is not null && !_pass.IsDone)) return;
        if (!SceneObject.ActiveInHierarchy) return;
        _pass = StartRoutine(DownloadPass(_fileName));
    }

    private static IEnumerator DownloadPass(string name)
    {
        string?[] cache = [CrossPromo.CachePath(name, 0), CrossPromo.CachePath(name, 1), CrossPromo.CachePath(name, 2)];
        if (cache[0] is null || cache[1] is null || cache[2] is null) { _passFinished = true; yield break; }
        var ok = new bool[1];
        if (File.Exists(cache[0]))
        {
            miconok = true;
            checkall = true;
            if (File.Exists(cache[1])) icon1ok = true;
            else
            {
                yield return Fetch(1, ServerAddress(name, 1), cache[1]!, ok);
                if (!ok[0]) { _passFinished = true; yield break; }
                icon1ok = true;
            }
            if (File.Exists(cache[2])) icon2ok = true;
            else
            {
                yield return Fetch(2, ServerAddress(name, 2), cache[2]!, ok);
                icon2ok = ok[0];
            }
            checkall = true;
            _passFinished = true;
            yield break;
        }
        yield return Fetch(0, url, cache[0]!, ok);
        if (!ok[0]) { _passFinished = true; yield break; }
        miconok = true;
        yield return Fetch(1, ServerAddress(name, 1), cache[1]!, ok);
        if (!ok[0]) { _passFinished = true; yield break; }
        icon1ok = true;
        yield return Fetch(2, ServerAddress(name, 2), cache[2]!, ok);
        icon2ok = ok[0];
        checkall = true;
        _passFinished = true;
    }

    private static string ServerAddress(string name, int picture) =>
        CrossPromo.ServerPictureAddress(AdFileNames.PictureName(name, picture));

    /// <summary>Downloads one picture; a reply that is a picture within the caps is cached and kept decoded.</summary>
    private static IEnumerator Fetch(int picture, string address, string cachePath, bool[] ok)
    {
        ok[0] = false;
        var request = new WebRequest(address) { MaxBytes = AdSettings.MaxPictureBytes, TimeoutSeconds = AdSettings.RequestTimeoutSeconds };
        request.Send();
        yield return request;
        if (request.Error is not null) yield break;
        var decoded = CrossPromoPicture.TryDecode(request.Bytes, Path.GetFileName(cachePath));
        if (decoded is null) yield break;
        Pictures[picture] = decoded;
        ok[0] = CrossPromo.WriteCache(cachePath, request.Bytes);
    }

    /// <summary>Shows picture 0, 1 or 2 on the icon's UI image (fetching it first if its cache file went missing).</summary>
    private IEnumerator ShowPicture(int picture)
    {
        if (_fileName is null) yield break;
        var picture0 = Pictures[picture];
        if (picture0 is null && CrossPromo.CachePath(_fileName, picture) is { } path)
        {
            var bytes = CrossPromo.ReadCache(path);
            if (bytes is not null) picture0 = Pictures[picture] = CrossPromoPicture.TryDecode(bytes, Path.GetFileName(path));
            else
            {
                var ok = new bool[1];
                yield return Fetch(picture, picture == 0 ? url : ServerAddress(_fileName, picture), path, ok);
                picture0 = Pictures[picture];
            }
        }
        if (picture0 is null || _image is null) yield break;
        tempaddsprite = picture0;
        _image.Texture = picture0.Texture;
        _image.Enabled = true;
    }

    /// <summary>The three pictures in turn with fades; real-time waits, so a paused game still cycles.</summary>
    private IEnumerator PictureCycle()
    {
        var fader = GetComponent<ScreenFader>();
        while (true)
        {
            yield return ShowPicture(0);
            yield return Wait4;
            fader?.FadeOut(0.8f);
            yield return Wait1_5;
            fader?.FadeIn(1.5f);
            yield return ShowPicture(1);
            yield return Wait2_5;
            fader?.FadeOut(0.8f);
            yield return Wait1_5;
            fader?.FadeIn(1.5f);
            yield return ShowPicture(2);
            yield return Wait2_5;
        }
    }

    /// <summary>Back to the state of a fresh process for this class (tests).</summary>
    public static void ResetClassState()
    {
        tempaddpackage = url = miniicon_url = "";
        checkurl = miconok = icon1ok = icon2ok = checkall = false;
        _fileName = null;
        _pass = null;
        _passFinished = false;
        Array.Clear(Pictures);
    }
}

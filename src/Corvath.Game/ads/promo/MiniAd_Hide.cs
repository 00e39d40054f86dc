/*
 * Polls the Image found at creation each frame and switches the close button to match, while
 * HideMiniAd turns off this object and the optional panel.
 */
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace QovAdSdk;

/// <summary>Shows the mini ad's close button only while its picture is there.</summary>
public sealed class MiniAd_Hide : Logic, ICreateHook, IFrameHook
{
    public SceneObject? closebtn;
    public SceneObject? MiniADPanell;

    private Image? _image;

    public void OnCreated() => _image = GetComponent<Image>();

    public void OnFrame()
    {
        if (closebtn is null) return;
        // Either source counts, and Enabled is not consulted: a disabled image that holds a
        // texture still gives true.
        bool hasPicture = _image is not null && (_image.Texture is not null || _image.Sprite is not null);
        if (closebtn.ActiveSelf != hasPicture) closebtn.SetActive(hasPicture);
    }

    public void HideMiniAd()
    {
        SceneObject.SetActive(false);
        MiniADPanell?.SetActive(false);
    }
}

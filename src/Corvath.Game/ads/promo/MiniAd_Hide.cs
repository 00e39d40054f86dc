using Corvath.Engine;
using Corvath.Engine.UI;

namespace QovAdSdk;

/// <summary>Shows the mini ad's close button only while its picture is there.</summary>
public sealed class MiniAd_Hide : Behaviour, IAwake, IUpdate
{
    public GameObject? closebtn;
    public GameObject? MiniADPanell;

    private Image? _image;

    public void Awake() => _image = GetComponent<Image>();

    public void Update()
    {
        if (closebtn is null) return;
        bool hasPicture = _image is not null && (_image.Texture is not null || _image.Sprite is not null);
        if (closebtn.ActiveSelf != hasPicture) closebtn.SetActive(hasPicture);
    }

    public void HideMiniAd()
    {
        GameObject.SetActive(false);
        MiniADPanell?.SetActive(false);
    }
}

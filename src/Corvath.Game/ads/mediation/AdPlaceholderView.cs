using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.UI;

namespace Corvath.Game.Ads.Mediation;

/// <summary>
/// Draws the stand-in SDK's ads as labelled placeholders: each shown banner as a panel of its size at its
/// anchor, and an interstitial as a full-screen card with a close button. The whole view is rebuilt when
/// something changes (a rare event) on a canvas above every game screen. The canvas keeps the bands of its top and
/// bottom banners (<see cref="Canvas.ReservedTop"/>), so the screens under it lay themselves out clear of them.
/// </summary>
internal sealed class AdPlaceholderView
{
    public const string RootName = "AdPlaceholders";
    public const string CloseButtonName = "AdCloseButton";
    private const int SortOrder = 1000;

    private static readonly Color BannerColor = new(0.96f, 0.96f, 0.90f, 0.95f);
    private static readonly Color BannerBorderText = new(0.35f, 0.30f, 0.10f);
    private static readonly Color CardColor = new(0.06f, 0.07f, 0.09f, 0.98f);

    private SceneObject? _root;

    public void Rebuild(MediationSdk sdk)
    {
        try
        {
            if (_root.Alive())
            {
                _root!.SetActive(false);
                SceneObject.Destroy(_root);
            }
            _root = null;
            if (EngineContext.CurrentOrNull is null || !sdk.ShowPlaceholders) return;
            bool anyBanner = false;
            foreach (var b in sdk.Banners) anyBanner |= b.Shown;
            if (!anyBanner && sdk.InterstitialOnScreen is null) return;

            _root = UiKit.Canvas(RootName, SortOrder);
            var canvas = _root.GetComponent<Canvas>()!;
            foreach (var banner in sdk.Banners)
            {
                if (!banner.Shown) continue;
                AddBanner(_root, banner);
                // Screens lay themselves out below a top banner and above a bottom one, so no button lies under it.
                if (IsTop(banner.Position)) canvas.ReservedTop = Math.Max(canvas.ReservedTop, banner.Size.Height);
                else if (IsBottom(banner.Position)) canvas.ReservedBottom = Math.Max(canvas.ReservedBottom, banner.Size.Height);
            }
            if (sdk.InterstitialOnScreen is { } unit) AddInterstitial(_root, sdk, unit);
        }
        catch (Exception e)
        {
            // Placeholders are decoration; a fault here must never reach the caller of an ad call.
            Log.Error($"Ad placeholders could not be drawn: {Log.Describe(e)}");
        }
    }

    private static void AddBanner(SceneObject root, MediationSdk.BannerState banner)
    {
        var anchor = Anchor(banner.Position);
        var size = new Vector2(banner.Size.Width, banner.Size.Height);
        var panel = UiKit.Panel("AdBanner " + banner.Unit, root, anchor, size, Vector2.Zero, BannerColor, radius: 4f);
        panel.RaycastTarget = true;
        string kind = banner.Size == AdSize.MediumRectangle ? "Big banner" : "Banner";
        int fontSize = banner.Size.Height < 100 ? 14 : 20;
        UiKit.Label("Caption", panel.SceneObject, $"<b>AD PLACEHOLDER</b>\n{kind} {banner.Size} · {banner.Unit}", fontSize,
            UiKit.Centre, size - new Vector2(8, 4), Vector2.Zero, BannerBorderText);
    }

    private static void AddInterstitial(SceneObject root, MediationSdk sdk, string unit)
    {
        var card = UiKit.FullScreen("AdInterstitial " + unit, root, CardColor);
        UiKit.Label("Title", card.SceneObject, "<b>ADVERTISEMENT</b>", 64, UiKit.Centre, new Vector2(900, 90), new Vector2(0, 90), UiKit.TitleColor);
        UiKit.Label("Message", card.SceneObject, $"Interstitial ad placeholder\nad unit {unit}", 30, UiKit.Centre,
            new Vector2(900, 120), new Vector2(0, -30));
        UiKit.Label("Hint", card.SceneObject, "Escape, a click or gamepad B closes it", 24, UiKit.Centre, new Vector2(900, 40),
            new Vector2(0, -140), new Color(0.65f, 0.68f, 0.74f));
        var close = UiKit.Button(CloseButtonName, card.SceneObject, "CLOSE  ✕", UiKit.TopRight, new Vector2(220, 80),
            new Vector2(-24, -24), UiKit.DangerButton);
        close.AddListener(sdk.CloseInterstitial);
    }

    private static bool IsTop(AdPosition p) => p is AdPosition.TopLeft or AdPosition.TopCenter or AdPosition.TopRight;
    private static bool IsBottom(AdPosition p) => p is AdPosition.BottomLeft or AdPosition.BottomCenter or AdPosition.BottomRight;

    private static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.TopLeft => new Vector2(0f, 1f),
        AdPosition.TopCenter => new Vector2(0.5f, 1f),
        AdPosition.TopRight => new Vector2(1f, 1f),
        AdPosition.Centered => new Vector2(0.5f, 0.5f),
        AdPosition.BottomLeft => new Vector2(0f, 0f),
        AdPosition.BottomCenter => new Vector2(0.5f, 0f),
        _ => new Vector2(1f, 0f),
    };
}

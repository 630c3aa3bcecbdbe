using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Native-ad requests and the widgets a native ad would fill. The manager's native operations do nothing in this
/// game, so no ad data arrives; <see cref="UiDataCallback"/> is the entry by which it would.
/// </summary>
public sealed class NativeAdHandler : Ad
{
    public NativeAdActions NativeAdAction = NativeAdActions.Show;
    public bool Use3DObject;
    public MeshRenderer? NativeAd3DObject;
    public ClsUiElements UiElements = new();
    public float AdReloadDelay = 5;
    public int Attempts = 3;

    /// <summary>Fills the widgets; the star rating is on a 0 to 5 scale.</summary>
    public void UiDataCallback(Sprite? image, string heading, string description, string price, float starRating)
    {
        try
        {
            var ui = UiElements;
            if (ui.AdImage is not null)
            {
                ui.AdImage.Sprite = image;
            }
            if (ui.AdHeading is not null)
            {
                ui.AdHeading.Text = heading;
            }
            if (ui.AdDescription is not null)
            {
                ui.AdDescription.Text = description;
            }
            if (ui.AdPrice is not null)
            {
                ui.AdPrice.Text = price;
            }
            if (ui.StarsFG is not null)
            {
                ui.StarsFG.FillAmount = Math.Clamp(starRating / 5f, 0, 1);
            }
        }
        catch (Exception)
        {
            LogError("Exception in UiDataCallback()");
        }
    }

    /// <summary>Nothing to register: no native ad data arrives in this game.</summary>
    public void RegisterUiElementsWithAdsManager()
    {
    }

    private protected override void Action(AdsManager manager)
    {
        switch (NativeAdAction)
        {
            case NativeAdActions.Load:
                manager.FncLoadNativeAd(IncludedAdNetworks);
                break;
            case NativeAdActions.Show:
                manager.FncShowNativeAd(IncludedAdNetworks);
                break;
            case NativeAdActions.LoadAndShow:
                manager.FncLoadAndShowNativeAd();
                break;
            case NativeAdActions.Hide:
                manager.FncHideNativeAd();
                break;
            case NativeAdActions.Destroy:
                manager.FncDestroyNativeAd();
                break;
        }
    }

    /// <summary>The widgets of a native ad and which of them to show.</summary>
    public sealed class ClsUiElements
    {
        public bool ShowAdImage = true;
        public UiImage? AdImage;
        public bool ShowAdHeading = true;
        public UiText? AdHeading;
        public bool ShowAdDescription = true;
        public UiText? AdDescription;
        public bool ShowAdPrice = true;
        public UiText? AdPrice;
        public bool ShowAdStarRatingTxt = true;
        public UiText? AdStarRating;
        public bool ShowAdStarRatingImg = true;
        public UiImage? StarsFG;
    }
}

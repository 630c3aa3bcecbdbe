namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>When a shown ad reports what it earned; only the chaos profile moves it from the impression.</summary>
internal enum PaidTiming
{
    AtImpression,
    BeforeOpen,
    AfterClose,
    Never,
}

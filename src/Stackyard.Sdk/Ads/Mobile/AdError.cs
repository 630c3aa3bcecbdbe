namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>Why a load or a show failed; <see cref="Message"/> is the text to log.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => Message;
}

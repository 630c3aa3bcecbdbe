namespace Stackyard.Sdk.Consent;

/// <summary>Why an information update or a form failed; <see cref="Message"/> is the text to show.</summary>
public sealed record ConsentFormError(int ErrorCode, string Message)
{
    public const int InternalError = 1;
    public const int NetworkError = 2;
    public const int InvalidOperation = 3;
    public const int TimedOut = 4;

    public override string ToString() => Message;
}

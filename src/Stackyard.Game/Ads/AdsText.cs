namespace VelmorAdScripts;

/// <summary>How the framework writes values into its log lines.</summary>
public static class AdsText
{
    public static string Bool(bool value) => value ? "True" : "False";
}

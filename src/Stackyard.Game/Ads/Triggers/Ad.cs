namespace VelmorAdScripts;

/// <summary>The base of the six one-format trigger components; its fields are those of <see cref="AdTrigger"/>.</summary>
public abstract class Ad : AdTrigger
{
}

namespace VelmorScripts;

/// <summary>Called once the values of a successful remote configuration fetch are applied.</summary>
public delegate void DlgFirebaseConfigCallback();

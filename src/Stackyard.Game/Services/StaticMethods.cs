using VelmorAdScripts;

namespace VelmorScripts;

/// <summary>The remote services' shared hook: components add themselves to hear about freshly applied values.</summary>
public static class StaticMethods
{
    private static readonly RunScoped<DlgFirebaseConfigCallback?> _firebaseConfigCallback = new(() => null);

    /// <summary>Invoked after every successful fetch, once its values are applied. Belongs to the current run.</summary>
    public static DlgFirebaseConfigCallback? FirebaseConfigCallback
    {
        get => _firebaseConfigCallback.Value;
        set => _firebaseConfigCallback.Value = value;
    }
}

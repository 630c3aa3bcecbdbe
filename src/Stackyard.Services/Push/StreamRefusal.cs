namespace Stackyard.Services.Push;

/// <summary>Why a message stream was not opened.</summary>
internal enum StreamRefusal
{
    None,

    /// <summary>The caller's address holds as many streams as one address may.</summary>
    AddressFull,

    /// <summary>The service holds as many streams as it will.</summary>
    ServiceFull,
}

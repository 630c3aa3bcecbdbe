namespace Stackyard.Services.Storage;

/// <summary>A store that cannot be used as it is, with the reason as an operator reads it.</summary>
internal sealed class StoreException(string message, Exception? inner = null) : Exception(message, inner);

/*
 * Carries the message from DataFolder.Resolve when folder creation fails; TryResolve returns null
 * instead.
 */
namespace PixelTilt.Platform.Store;

public sealed class DataFolderException(string message) : Exception(message);

namespace TarnuChess.Platform.Services;

/// <summary>No data folder can be had: the platform gives nothing absolute to put it in. The message is for the player.</summary>
public sealed class DataFolderException(string message) : Exception(message);

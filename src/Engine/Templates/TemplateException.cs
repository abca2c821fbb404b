namespace CheckpointRush.Engine.Templates;

/// <summary>A template (prefab or scene file) is malformed; the message names the file and the place.</summary>
public sealed class TemplateException(string message, Exception? inner = null) : Exception(message, inner);

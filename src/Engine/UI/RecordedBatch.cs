namespace CheckpointRush.Engine.UI;

/// <summary>One batch seen by a <see cref="RecordingUIRenderer"/>: a range of its vertex list.</summary>
public readonly record struct RecordedBatch(int FirstVertex, int VertexCount, UITexture Texture, UIRect? Clip);

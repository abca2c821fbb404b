/*
 * Pairs a numeric module type with its data, compared by value.
 */
namespace CheckpointRush.DevServer.Storage;

internal sealed record StoredModule(int Type, string Data);

/*
 * Snapshot of an accounts row, built by DevStore.ReadAccount; later updates don't reach it.
 */
namespace CheckpointRush.DevServer.Storage;

internal sealed record Account(long Id, string OpenId, long CreatedMs, int Advertising, int LoginCount);

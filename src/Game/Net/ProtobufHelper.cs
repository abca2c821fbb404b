using Google.Protobuf;

namespace CheckpointRush.Game.Net;

/// <summary>Decodes message bodies received from the server.</summary>
public static class ProtobufHelper
{
    /// <summary>Creates an empty message of <paramref name="type"/> and merges the bytes into it.</summary>
    /// <exception cref="ArgumentException"><paramref name="type"/> is not a message type with a parameterless constructor.</exception>
    /// <exception cref="InvalidProtocolBufferException">The bytes are not a valid message.</exception>
    public static IMessage FromBytes(Type type, byte[] bytes, int index, int count)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(IMessage).IsAssignableFrom(type) || Activator.CreateInstance(type) is not IMessage message)
            throw new ArgumentException($"{type} is not a protobuf message type", nameof(type));
        return FromBytes(message, bytes, index, count);
    }

    /// <summary>Merges the bytes into <paramref name="instance"/> and returns it.</summary>
    public static T FromBytes<T>(T instance, byte[] bytes, int index, int count) where T : IMessage
    {
        ArgumentNullException.ThrowIfNull(instance);
        ArgumentNullException.ThrowIfNull(bytes);
        instance.MergeFrom(bytes, index, count);
        return instance;
    }

    /// <summary>Typed shortcut for handlers: a fresh <typeparamref name="T"/> from the whole body (null reads as empty).</summary>
    public static T FromBytes<T>(byte[]? bytes) where T : IMessage<T>, new()
    {
        var message = new T();
        if (bytes is { Length: > 0 })
            message.MergeFrom(bytes);
        return message;
    }

    /// <summary>Like <see cref="FromBytes{T}(byte[])"/>, but a body that does not parse gives false instead of an error.</summary>
    public static bool TryFromBytes<T>(byte[]? bytes, out T message) where T : IMessage<T>, new()
    {
        try
        {
            message = FromBytes<T>(bytes);
            return true;
        }
        catch (InvalidProtocolBufferException)
        {
            message = new T();
            return false;
        }
    }
}

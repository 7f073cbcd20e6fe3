using Blackout.Net.Serialization;

namespace Blackout.Net.Messaging;

/// <summary>Handles one message; the reader starts after the type byte.</summary>
internal delegate void MessageHandler(MessageType type, ref NetReader reader, Channel channel);

namespace Blackout.Cloud.Server.Settings;

/// <summary>A setting the host cannot start with; the message, one line, names the setting and what is wrong with it.</summary>
public sealed class SettingsException(string message, Exception? inner = null) : Exception(message, inner);

using System.Reflection;

namespace Loftwick.Server.Core;

/// <summary>The server's version (set once for the whole repository), as --version, the log and /healthz show it.</summary>
public static class ServerVersion
{
    /// <summary>The response header of /healthz that carries <see cref="Number"/>.</summary>
    public const string Header = "Loftwick-Server-Version";

    /// <summary>"1.0.0".</summary>
    public static string Number { get; } =
        typeof(ServerVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>"Loftwick score server 1.0.0".</summary>
    public static string Text => $"Loftwick score server {Number}";
}

using Loftwick.Engine.Core;

namespace Loftwick.Engine.Net;

/// <summary>The world's web client, as <c>world.Web</c>.</summary>
public static class WorldWeb
{
    extension(World world)
    {
        public WebClient Web => world.Subsystem<WebClient>();
    }
}

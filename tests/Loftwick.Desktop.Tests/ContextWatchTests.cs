using Loftwick.Desktop.Window;

namespace Loftwick.Desktop.Tests;

/// <summary>The window library's messages that mean it will go on without a context, and so must end the program first.</summary>
public sealed class ContextWatchTests
{
    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: No GLXFBConfigs returned", true)]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to get a window property", false)]
    [InlineData("TEXTURE: [ID 3] Texture loaded successfully", false)]
    public void Messages_that_leave_no_context_are_told_apart(string message, bool noContext) =>
        Assert.Equal(noContext, ContextWatch.SaysNoContext(message));
}

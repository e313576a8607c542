/*
 * Checks how GraphicsDevice.Describe reads a driver's version text: a bare version counts as
 * OpenGLCore and gains an "OpenGL " prefix, prefixed text stays whole, and empty text gives two
 * empty strings.
 */
namespace Platform.Raylib.Tests;

public sealed class GraphicsDeviceTests
{
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 24.0.9", "OpenGLCore", "OpenGL 4.5 (Core Profile) Mesa 24.0.9")]
    [InlineData("OpenGL ES 3.2 Mesa 24.0.9", "OpenGLES3", "OpenGL ES 3.2 Mesa 24.0.9")]
    [InlineData("OpenGL 3.3 NVIDIA 550.1", "OpenGLCore", "OpenGL 3.3 NVIDIA 550.1")]
    [InlineData("", "", "")]
    public void The_driver_version_text_gives_the_interface_kind_and_its_version(string driver, string type, string version) =>
        Assert.Equal((type, version), GraphicsDevice.Describe(driver));
}

/*
 * Checks when X11Probe.ContextMayFail answers true: for a display name with a host other than unix
 * before the colon, or for a local display when one of three GL environment variables is set.
 */
using Delve.Host;

namespace Delve.Tests.Host;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(":0", null, false)]
    [InlineData(":99.0", null, false)]
    [InlineData("unix:1", null, false)]
    [InlineData("localhost:10.0", null, true)]   // forwarded over ssh: drawn through the server
    [InlineData("desk.lan:0", null, true)]
    [InlineData(":0", "MESA_GL_VERSION_OVERRIDE", true)]
    [InlineData(":0", "LIBGL_ALWAYS_INDIRECT", true)]
    [InlineData(":0", "__GLX_VENDOR_LIBRARY_NAME", true)]
    public void AnOpenGlContextIsTriedFirstOnlyWhereTheWindowLibraryCouldFailToMakeOne(string display, string? variable, bool tried)
        => Assert.Equal(tried, X11Probe.ContextMayFail(display, name => name == variable ? "1" : null));
}

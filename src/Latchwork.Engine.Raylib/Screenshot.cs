// Screenshot: writes the picture drawn so far this frame (scene and UI) to a PNG. The pending 2D batch
// is flushed first, or the last UI elements would be missing from the file.
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

internal static class Screenshot
{
    public static bool Write(string path, DebugLog log)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = R.LoadImageFromScreen();
            bool ok = R.ExportImage(img, path);
            R.UnloadImage(img);
            if (!ok) log.Error($"SCREENSHOT: could not write \"{path}\"");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"SCREENSHOT: could not write \"{path}\": {e.Message}");
            return false;
        }
    }
}

using System.Runtime.InteropServices;

namespace Corvaine.Desktop;

/// <summary>The few calls into the window library that the game framework does not offer.</summary>
internal static partial class Sdl
{
    private const string Library = "libSDL2-2.0.so.0";

    [LibraryImport(Library, EntryPoint = "SDL_DisableScreenSaver")]
    internal static partial void DisableScreenSaver();

    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    internal static unsafe partial void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowMinimumSize")]
    internal static partial void SetWindowMinimumSize(IntPtr window, int width, int height);
}

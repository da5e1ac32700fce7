using System.Runtime.InteropServices;

namespace Zarvo.NativeAudio;

/// <summary>
/// A loaded native audio player library and its exported functions. The library is loaded on
/// the first call that needs it and each function is looked up on its first use; a library
/// that cannot be loaded, or a function it does not export, fails that call with a
/// <see cref="NotSupportedException"/> that names what is missing. Lookups are kept, so a
/// function costs one search per process.
/// </summary>
public sealed class NativeAudioLibrary
{
    /// <summary>The name the library is loaded by: its file is "lib" + this + ".so" beside the
    /// game's binaries (or anywhere the system's loader looks).</summary>
    public string Name { get; }

    readonly Dictionary<string, IntPtr> functions = new(StringComparer.Ordinal);

    /// <summary>The library's sound as an input of the engine's mixer, once a player set it up.</summary>
    internal Engine.IAudioInput Output;
    IntPtr handle;
    bool tried;
    string loadError;

    public NativeAudioLibrary(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>True when the library could be loaded (loads it when not tried yet).</summary>
    public bool IsLoaded
    {
        get
        {
            Load();
            return handle != IntPtr.Zero;
        }
    }

    /// <summary>True when the library is there and exports <paramref name="function"/>.</summary>
    public bool Exports(string function)
    {
        if (!IsLoaded) return false;
        return Find(function) != IntPtr.Zero;
    }

    /// <summary>The address of <paramref name="function"/>; throws
    /// <see cref="NotSupportedException"/> when the library or the function is missing.</summary>
    public IntPtr Function(string function)
    {
        Load();
        if (handle == IntPtr.Zero)
            throw new NotSupportedException($"The native audio library '{Name}' could not be loaded ({loadError}), so {function} is not supported");
        var address = Find(function);
        if (address == IntPtr.Zero)
            throw new NotSupportedException($"The native audio library '{Name}' has no function {function}");
        return address;
    }

    IntPtr Find(string function)
    {
        if (functions.TryGetValue(function, out var address)) return address;
        NativeLibrary.TryGetExport(handle, function, out address);
        functions[function] = address;
        return address;
    }

    void Load()
    {
        if (tried) return;
        tried = true;
        try
        {
            if (!NativeLibrary.TryLoad(Name, typeof(NativeAudioLibrary).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out handle)
                && !NativeLibrary.TryLoad(Name, out handle))
            {
                handle = IntPtr.Zero;
                loadError = "no such library beside the game or on the loader's path";
            }
        }
        catch (BadImageFormatException e)
        {
            handle = IntPtr.Zero;
            loadError = e.Message;
        }
    }
}

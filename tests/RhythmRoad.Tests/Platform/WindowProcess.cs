using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace RhythmRoad.Tests.Platform;

/// <summary>
/// Runs the part of a test that opens real windows in a process of its own, started from this
/// test assembly, as the game runs its window in a process of its own.
/// <code>
/// [WindowFact]
/// public void Draws_the_scene() => WindowProcess.Run(DrawTheScene);
/// void DrawTheScene() { WindowHost.Open(…); … Assert… }   // runs in the child process
/// </code>
/// The child makes a fresh instance of the method's class (so an <see cref="EngineTest"/>
/// starts from a reset engine there too), calls the method and disposes the instance. A failed
/// assertion ends it with exit code 1 and the failure on its error output, which the test then
/// fails with; a native fault in a window ends only that process, and the test fails with its
/// exit code and output instead of the whole test run stopping.
/// </summary>
public static class WindowProcess
{
    const string Option = "--window-process";
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    /// <summary>Output of a finished child process.</summary>
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs <paramref name="body"/>, a named method of a test class, in a child
    /// process and fails the test when the child fails. <paramref name="environment"/> changes
    /// the child's environment (a null value removes the variable).</summary>
    public static void Run(Action body, IReadOnlyDictionary<string, string> environment = null)
    {
        var r = Start(body, environment);
        if (r.ExitCode == 0) return;
        var how = r.ExitCode > 128 ? $"died with signal {r.ExitCode - 128} (exit code {r.ExitCode})" : $"failed (exit code {r.ExitCode})";
        Assert.Fail($"The window process of {body.Method.Name} {how}.\n--- its error output ---\n{r.Error}\n--- its output ---\n{r.Output}");
    }

    /// <summary>Runs <paramref name="body"/> in a child process and returns how it ended.</summary>
    public static Result Start(Action body, IReadOnlyDictionary<string, string> environment = null)
    {
        var method = body.Method;
        var type = method.DeclaringType;
        if (type == null || type.IsDefined(typeof(CompilerGeneratedAttribute)) || method.IsDefined(typeof(CompilerGeneratedAttribute)))
            throw new ArgumentException("Pass a named method of the test class (a lambda cannot be found again in another process)", nameof(body));

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(WindowProcess).Assembly.Location);
        psi.ArgumentList.Add(Option);
        psi.ArgumentList.Add(type.FullName!);
        psi.ArgumentList.Add(method.Name);
        if (environment != null)
            foreach (var (key, value) in environment)
                if (value == null) psi.Environment.Remove(key); else psi.Environment[key] = value;

        using var child = Process.Start(psi)!;
        var error = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(Limit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"The window process of {method.Name} did not end within {Limit.TotalMinutes} minutes.\n{error.Result}\n{output.Result}");
        }
        child.WaitForExit();   // the output is read to its end
        return new Result(child.ExitCode, output.Result, error.Result);
    }

    /// <summary>Entry point of the test assembly: a child process started by
    /// <see cref="Start"/> runs its method; anything else is refused (the test runner loads the
    /// assembly as a library and never calls this).</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Option)
        {
            Console.Error.WriteLine($"usage: dotnet exec RhythmRoad.Tests.dll {Option} TYPE METHOD (the window tests start it)");
            return 2;
        }
        var type = typeof(WindowProcess).Assembly.GetType(args[1], throwOnError: true)!;
        var method = type.GetMethod(args[2], BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(type.FullName, args[2]);
        object instance = method.IsStatic ? null : Activator.CreateInstance(type, nonPublic: true);
        try
        {
            method.Invoke(instance, null);
            return 0;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
        finally
        {
            (instance as IDisposable)?.Dispose();
        }
    }
}

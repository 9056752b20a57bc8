namespace Lexicosmos.WordService.Hosting;

/// <summary>
/// Requests answered on the socket's own I/O thread while the service is otherwise idle. A lone
/// client's request then goes from the socket to the reply without waiting for a thread-pool
/// thread to wake up, at every hop (socket completion, request parsing, handler, send); over
/// loopback those wake-ups were a good part of a request's latency. Work that would hold an I/O
/// thread up — any request while others are in flight, and any dear query — moves to the thread
/// pool first (<see cref="LeaveAsync"/>), so connections that share the I/O thread never wait
/// behind it.
/// </summary>
/// <remarks>
/// Only the service's own process turns this on (<see cref="EnableForThisProcess"/>), since the
/// runtime's switch is process-wide and an embedding app has its own sockets. Setting
/// DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS=0 in the environment turns it off.
/// </remarks>
public static class IoThreads
{
    const string Variable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
    const string ThreadCountVariable = "DOTNET_SYSTEM_NET_SOCKETS_THREAD_COUNT";

    /// <summary>Socket completions on the I/O threads for this process, unless the environment already says.</summary>
    /// <remarks>
    /// Before the first socket is made: the runtime reads the switches once. With completions
    /// inline the runtime would start an I/O thread per core; this keeps the number it uses
    /// otherwise (one per 30 cores on x64, per 8 on Arm), which measured better under load: the
    /// I/O threads only read requests and hand them on, and fewer of them leave the cores to the pool.
    /// </remarks>
    public static void EnableForThisProcess()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not null) return;

        Environment.SetEnvironmentVariable(Variable, "1");
        if (Environment.GetEnvironmentVariable(ThreadCountVariable) is null)
        {
            var arm = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture is System.Runtime.InteropServices.Architecture.Arm64 or System.Runtime.InteropServices.Architecture.Arm;
            var threads = Math.Max(1, (int)Math.Round(Environment.ProcessorCount / (arm ? 8.0 : 30.0)));
            Environment.SetEnvironmentVariable(ThreadCountVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Whether socket completions run on the I/O threads in this process, so the server should run requests there too.</summary>
    public static bool InlineCompletions => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Continues on the thread pool when called on an I/O thread; at once anywhere else.</summary>
    public static async ValueTask LeaveAsync()
    {
        if (!Thread.CurrentThread.IsThreadPoolThread) await Task.Yield();
    }
}

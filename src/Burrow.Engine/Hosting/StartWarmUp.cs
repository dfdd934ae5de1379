using System.Buffers;
using System.Linq.Expressions;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Burrow.Engine;

/// <summary>
/// The first use of each library a start needs costs far more than any later one: its types load, its tables are
/// built, a native library opens (the YAML reader builds its tag patterns, the expression compiler loads, hashing opens
/// the system's crypto library, the JSON writer builds its escaping tables). A process start has a worker make those
/// first uses while the main thread makes the host and reads the project file, so the main thread finds them ready.
/// Only throwaway data is made; nothing of the engine's state is touched.
/// </summary>
public static class StartWarmUp
{
    private static int _begun;

    /// <summary>Starts the warm-up once per process; returns at once.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) == 0) Task.Run(Run);
    }

    private static void Run()
    {
        // A warm-up that fails costs nothing but the time: the real use meets the same problem and reports it.
        try { YamlText.TryParse("a: 1\nb: [x, \"y\"]\nc:\n  - { d: 2.5 }\n", out _, out _, out _); }
        catch (Exception) { }
        try
        {
            var o = Expression.Parameter(typeof(object), "o");
            Expression.Lambda<Func<object, float>>(Expression.Constant(1f), o).Compile()(o);
        }
        catch (Exception) { }
        try { SHA256.HashData([1, 2, 3]); }
        catch (Exception) { }
        try
        {
            using var json = new Utf8JsonWriter(new ArrayBufferWriter<byte>(), new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            json.WriteStartObject();
            json.WriteString("warm", "up");
            json.WriteEndObject();
        }
        catch (Exception) { }
    }
}

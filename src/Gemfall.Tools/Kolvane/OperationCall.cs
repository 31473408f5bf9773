/*
 * Turns words from the command line into a reflected call on the web service. Operations selects
 * the callable methods; Run finds one by name, converts each text with TryConvert and passes the
 * values to RunOperation, which adds the callbacks and lets ClientSession.Run drive the request to
 * an outcome. The reply is printed as JSON after Masked has hidden the login secrets. The session
 * must exist before Run, because decoding a picture argument uses the current World.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Tools.Kolvane;

/// <summary>
/// Runs one operation of <see cref="KolvaneWebService"/> by name, its arguments given as text in the
/// operation's own order with the callbacks left out: enumeration values by name, booleans as true or
/// false, numbers in invariant form, a picture as the path of a PNG or JPEG file.
/// </summary>
internal static class OperationCall
{
    private static readonly JsonSerializerOptions Pretty = new(KolvaneJsonHelper.Options) { WriteIndented = true };

    /// <summary>
    /// A method counts as an operation when it has a parameter named exactly failureCallback, so
    /// renaming that parameter removes the method from the tool. Inherited methods, generic ones
    /// and property accessors are left out.
    /// </summary>
    public static IEnumerable<MethodInfo> Operations => typeof(KolvaneWebService)
        .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
        .Where(m => !m.IsGenericMethodDefinition && !m.IsSpecialName && m.GetParameters().Any(p => p.Name == "failureCallback"))
        .OrderBy(m => m.Name, StringComparer.Ordinal);

    public static string Signature(MethodInfo m) =>
        m.Name + string.Concat(TextParameters(m).Select(p => p.IsOptional ? $" [{p.Name}]" : $" {p.Name}"));

    /// <summary>
    /// Drops the delegates and keeps the declared order, which is the order the user types the
    /// arguments in.
    /// </summary>
    private static ParameterInfo[] TextParameters(MethodInfo m) =>
        m.GetParameters().Where(p => !typeof(Delegate).IsAssignableFrom(p.ParameterType)).ToArray();

    /// <summary>
    /// Gives 2 for an unknown name, a wrong argument count or a text that doesn't convert, 1 when
    /// the operation fails, and 0 once a reply is printed.
    /// </summary>
    public static int Run(ClientSession session, string name, string[] args, TextWriter output, TextWriter error)
    {
        // An exact match wins over one that differs only in case.
        var method = Operations.FirstOrDefault(m => m.Name == name)
            ?? Operations.FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));
        if (method == null)
        {
            error.WriteLine($"unknown operation '{name}'; operations:");
            foreach (var m in Operations) error.WriteLine("  " + Signature(m));
            return 2;
        }
        var textParams = TextParameters(method);
        // With two required parameters and one optional, two or three arguments are accepted.
        int required = textParams.Count(p => !p.IsOptional);
        if (args.Length < required || args.Length > textParams.Length)
        {
            error.WriteLine("usage: call " + Signature(method));
            return 2;
        }

        // Keyed by parameter, so that RunOperation can walk the full list and tell the values from
        // the callbacks.
        var values = new Dictionary<ParameterInfo, object?>();
        for (int i = 0; i < textParams.Length; i++)
        {
            var p = textParams[i];
            // Arguments can be left out only from the end; those parameters take their declared
            // defaults.
            if (i >= args.Length) { values[p] = p.DefaultValue; continue; }
            if (!TryConvert(args[i], p.ParameterType, out var v, out var why))
            {
                error.WriteLine($"{p.Name}: {why}");
                return 2;
            }
            values[p] = v;
        }

        ClientSession.Outcome outcome;
        try
        {
            // Reflection wraps what the operation itself throws in a TargetInvocationException.
            // The catch below reports argument and state errors as plain messages and lets others
            // pass.
            outcome = RunOperation(session, method, values);
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException)
        {
            error.WriteLine(e.InnerException.Message);
            return 1;
        }

        if (!outcome.Ok)
        {
            error.WriteLine(outcome.Failure ?? "no answer");
            return 1;
        }
        // A picture is reported by its size only, and a text is printed as a quoted JSON string.
        output.WriteLine(outcome.Reply switch
        {
            Texture t => JsonSerializer.Serialize(new { width = t.width, height = t.height }, Pretty),
            string s => JsonSerializer.Serialize(s, Pretty),
            var r => Masked(r!),
        });
        return 0;
    }

    private static ClientSession.Outcome RunOperation(ClientSession session, MethodInfo method, Dictionary<ParameterInfo, object?> values) =>
        session.Run((reply, fail) =>
        {
            // Builds the arguments in declared order: converted values first, then the failure
            // callback by type and name. Whatever is left is taken as a success callback with the
            // reply type as its first generic argument.
            var all = method.GetParameters().Select(p =>
            {
                if (values.TryGetValue(p, out var v)) return v;
                if (p.ParameterType == typeof(Action<string>) && p.Name == "failureCallback") return fail;
                var replyType = p.ParameterType.GetGenericArguments()[0];
                // The reply type is known only at run time, so Capture is closed over it by
                // reflection: a parameter of type Action<LevelsResponse> gets
                // Capture<LevelsResponse>.
                return typeof(OperationCall).GetMethod(nameof(Capture), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(replyType).Invoke(null, [reply]);
            }).ToArray();
            var result = method.Invoke(session.Web, all);
            // Invoking an iterator method runs none of its body; it starts as a coroutine here,
            // and the ticks in ClientSession.Run carry it on.
            if (result is IEnumerator routine) session.Web.StartCoroutine(routine);
        });

    /// <summary>
    /// The reply as JSON with the login's secrets masked: they are kept (encrypted) in the data folder and
    /// have no business on a terminal or in a CI log. A match token stays: a later "call SaveScore" needs it.
    /// </summary>
    private static string Masked(object reply)
    {
        // Serialized by its runtime type, as the static type object would not describe the reply's
        // members.
        var node = JsonSerializer.SerializeToNode(reply, reply.GetType(), Pretty)!;
        bool login = reply is RegisterFirstTimeResponse or LoginResponse or RefreshAccessTokenResponse;
        Mask(node, login);
        return node.ToJsonString(Pretty);
    }

    private static void Mask(System.Text.Json.Nodes.JsonNode? node, bool login)
    {
        if (node is System.Text.Json.Nodes.JsonArray a)
        {
            foreach (var item in a) Mask(item, login);
            return;
        }
        if (node is not System.Text.Json.Nodes.JsonObject o) return;
        // The keys are copied first because the loop assigns to the object, and changing it while
        // enumerating would throw.
        foreach (var key in o.Select(p => p.Key).ToArray())
        {
            // password and secret_token are hidden in every reply, token and refresh only in login
            // replies. The key match is case-sensitive.
            bool secret = key is "password" or "secret_token" || (login && key is "token" or "refresh");
            if (secret && o[key] is System.Text.Json.Nodes.JsonValue v && v.GetValueKind() == JsonValueKind.String) o[key] = "***";
            else Mask(o[key], login);
        }
    }

    /// <summary>
    /// Adapts the untyped reply handler to the typed callback that an operation expects.
    /// </summary>
    private static Action<T> Capture<T>(Action<object?> reply) => r => reply(r);

    private static bool TryConvert(string text, Type type, out object? value, out string why)
    {
        value = null;
        why = "";
        // An int? parameter takes the same text as an int.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(bool))
        {
            if (text is "true" or "false") { value = text == "true"; return true; }
            why = "expected true or false";
            return false;
        }
        if (t == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
            why = "expected a whole number";
            return false;
        }
        if (t == typeof(float))
        {
            // The finite check turns away NaN and Infinity, which the parser accepts.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) { value = f; return true; }
            why = "expected a number";
            return false;
        }
        if (t.IsEnum)
        {
            var names = Enum.GetNames(t);
            // Matching against the names keeps out numbers such as "0", which Enum.Parse alone
            // would take.
            var match = names.FirstOrDefault(n => n == text) ?? names.FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
            if (match != null) { value = Enum.Parse(t, match); return true; }
            why = "expected one of " + string.Join(", ", names);
            return false;
        }
        if (t == typeof(Texture))
        {
            try
            {
                value = World.Current.Services.Images.Decode(File.ReadAllBytes(text), Path.GetFileName(text));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Engine.Imaging.ImageDecodeException)
            {
                why = "expected a PNG or JPEG file: " + e.Message;
                return false;
            }
        }
        why = "cannot be given as text";
        return false;
    }
}

using System.CommandLine;
using System.CommandLine.Parsing;

namespace CityFare.CommandLine;

/// <summary>
/// How every program of the repository answers a command line it cannot use: one line saying what is
/// wrong, then "see --help", on the error stream, and exit code 2. Messages name options and values,
/// never the .NET type an option converts to.
/// </summary>
public static class UsageErrors
{
    /// <summary>The exit code of a command line that cannot be used.</summary>
    public const int ExitCode = 2;

    /// <summary>Parses <paramref name="args"/> and runs the chosen action; a usage error is reported instead of running anything.</summary>
    public static int Run(RootCommand root, string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(root);
        var parse = root.Parse(args);
        return parse.Errors.Count > 0
            ? Report(root.Name, parse.Errors.Select(Describe), error)
            : parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// For programs whose work follows the parsing in line: null when the command line asks for that work, else the
    /// exit code after the help (0) or the one-line usage error (<see cref="ExitCode"/>).
    /// </summary>
    public static int? Check(RootCommand root, ParseResult parse, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(parse);
        if (parse.Errors.Count > 0)
        {
            return Report(root.Name, parse.Errors.Select(Describe), error);
        }
        return parse.Action is null ? null : parse.Invoke();
    }

    /// <summary>As <see cref="Run"/>, for commands whose actions are asynchronous; Ctrl+C cancels the action.</summary>
    public static async Task<int> RunAsync(RootCommand root, string[] args, InvocationConfiguration invocation)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(invocation);
        var parse = root.Parse(args);
        return parse.Errors.Count > 0
            ? Report(root.Name, parse.Errors.Select(Describe), invocation.Error)
            : await parse.InvokeAsync(invocation).ConfigureAwait(false);
    }

    /// <summary>Writes <see cref="Line"/> to <paramref name="error"/> and returns <see cref="ExitCode"/>.</summary>
    public static int Report(string program, IEnumerable<string> problems, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        error.WriteLine(Line(program, problems));
        return ExitCode;
    }

    /// <summary>"PROGRAM: what is wrong; see --help", one line whatever the problems hold.</summary>
    public static string Line(string program, IEnumerable<string> problems)
    {
        var text = string.Join("; ", problems.Select(p => p.TrimEnd('.', ' ').ReplaceLineEndings(" ")));
        return $"{program}: {text}; see --help";
    }

    /// <summary>
    /// The parser's message, or for a value that does not convert to the option's type (the parser then names that
    /// type) what the option takes instead.
    /// </summary>
    public static string Describe(ParseError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var (name, valueType, tokens) = error.SymbolResult switch
        {
            OptionResult o => (o.Option.Name, o.Option.ValueType, o.Tokens),
            ArgumentResult a => (a.Parent is OptionResult p ? p.Option.Name : a.Argument.Name, a.Argument.ValueType, a.Tokens),
            _ => ("", typeof(void), (IReadOnlyList<Token>)[]),
        };
        var plain = Nullable.GetUnderlyingType(valueType) ?? valueType;
        if (valueType == typeof(void) || !(error.Message.Contains(valueType.ToString(), StringComparison.Ordinal) || error.Message.Contains(plain.ToString(), StringComparison.Ordinal)))
        {
            return error.Message;
        }
        var given = string.Join(" ", tokens.Select(t => t.Value));
        return $"{name} takes {Kind(plain)}, not '{given}'";
    }

    private static string Kind(Type type) => type switch
    {
        _ when type.IsArray => Kind(type.GetElementType()!),
        _ when type.IsEnum => "one of " + string.Join(", ", Enum.GetNames(type).Select(n => n.ToLowerInvariant())),
        _ when type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) => "a whole number",
        _ when type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) => "a whole number of 0 or more",
        _ when type == typeof(double) || type == typeof(float) || type == typeof(decimal) => "a number",
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(TimeSpan) => "a duration such as 00:00:05",
        _ => "a value of another form",
    };
}

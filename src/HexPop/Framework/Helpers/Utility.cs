/*
 * Composite formatting and type-name text for the framework, with failures raised as
 * OstikException. The public Format overloads only pass their arguments and a count to FormatCore,
 * which fills the one shared builder and copies the result out as a string. GetFullName uses the
 * same path when it has a name to append, so it overwrites that builder too.
 */
using System.Globalization;
using System.Text;

namespace HexPop.Framework.Helpers;

/// <summary>Framework utilities.</summary>
public static class Utility
{
    /// <summary>Composite formatting through one shared buffer, and full type names. Main thread only.</summary>
    public static class Text
    {
        public static readonly StringBuilder cachedStringBuilder = new(1204);

        public static string Format(string? format, object? arg0) => FormatCore(format, 1, arg0, null, null, null);

        public static string Format(string? format, object? arg0, object? arg1) => FormatCore(format, 2, arg0, arg1, null, null);

        public static string Format(string? format, object? arg0, object? arg1, object? arg2) => FormatCore(format, 3, arg0, arg1, arg2, null);

        /// <summary>
        /// A bare null passed as the only argument binds here as the array itself, so it counts as
        /// no arguments and "{0}" then fails.
        /// </summary>
        public static string Format(string? format, params object?[] args) => FormatCore(format, -1, null, null, null, args ?? Array.Empty<object?>());

        public static string GetFullName(Type? type) => GetFullName(type, null);

        /// <summary>The type's full name, or "FullName.name" when <paramref name="name"/> is not empty.</summary>
        public static string GetFullName(Type? type, string? name)
        {
            if (type == null)
            {
                throw new OstikException("Type is invalid");
            }

            // FullName is null for some types, such as a generic type parameter, so the short name
            // stands in.
            var fullName = type.FullName ?? type.Name;
            // For int and "Max" this gives "System.Int32.Max".
            return string.IsNullOrEmpty(name) ? fullName : Format("{0}.{1}", fullName, name);
        }

        public static string GetFullName<T>(string? name) => GetFullName(typeof(T), name);

        private static string FormatCore(string? format, int count, object? arg0, object? arg1, object? arg2, object?[]? args)
        {
            if (format == null)
            {
                throw new OstikException("Format is invalid");
            }

            var sb = cachedStringBuilder;
            // The previous result stays in the builder after a call, so it must be emptied before
            // appending.
            sb.Clear();
            try
            {
                // The count, not a null test, picks the overload, because null is a valid argument
                // and formats as empty text.
                switch (count)
                {
                    case 1:
                        sb.AppendFormat(CultureInfo.InvariantCulture, format, arg0);
                        break;
                    case 2:
                        sb.AppendFormat(CultureInfo.InvariantCulture, format, arg0, arg1);
                        break;
                    case 3:
                        sb.AppendFormat(CultureInfo.InvariantCulture, format, arg0, arg1, arg2);
                        break;
                    default:
                        sb.AppendFormat(CultureInfo.InvariantCulture, format, args!);
                        break;
                }
            }
            catch (FormatException)
            {
                // The framework's formatting raises only its own exception type.
                sb.Clear();
                // Reached for malformed braces and for an index beyond the arguments, such as
                // "{1}" with one argument.
                throw new OstikException("Format is invalid");
            }

            return sb.ToString();
        }
    }
}

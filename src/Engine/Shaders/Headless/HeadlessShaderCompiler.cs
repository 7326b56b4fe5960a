/*
 * Judges a shader from its text alone: two substring checks come first, then one scan skips
 * comments and counts braces and parentheses. The first failure ends the check with its reason in
 * error. No state is kept between calls, and RaylibShaderCompiler runs this check before it gives
 * a source to the GPU.
 */
namespace Zanvoria.Engine.Shaders.Headless;

/// <summary>
/// Checks a shader's source without a GPU: a GLSL version line, a main function, balanced brackets, and no
/// unterminated comment. It catches damaged or truncated sources, not every GLSL error.
/// </summary>
public sealed class HeadlessShaderCompiler : IShaderCompiler
{
    public bool Compile(Shader shader, out string error)
    {
        string source = shader.Source;
        if (!source.TrimStart().StartsWith("#version", StringComparison.Ordinal))
        {
            error = "the source does not start with a #version line";
            return false;
        }
        if (!source.Contains("void main", StringComparison.Ordinal))
        {
            error = "the source has no main function";
            return false;
        }
        // The two counts are independent, so crossed pairs such as "({)}" pass.
        int braces = 0, parens = 0;
        for (int i = 0; i < source.Length; i++)
        {
            if (source[i] == '/' && i + 1 < source.Length && source[i + 1] == '/')
            {
                int end = source.IndexOf('\n', i);
                i = end < 0 ? source.Length : end;
                continue;
            }
            if (source[i] == '/' && i + 1 < source.Length && source[i + 1] == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                if (end < 0)
                {
                    error = "a /* comment is not closed";
                    return false;
                }
                // This is the closing slash; the loop's i++ then steps past it.
                i = end + 1;
                continue;
            }
            braces += source[i] switch { '{' => 1, '}' => -1, _ => 0 };
            parens += source[i] switch { '(' => 1, ')' => -1, _ => 0 };
            // Tested at each character because "}{" would still total zero at the end.
            if (braces < 0 || parens < 0)
            {
                error = $"a closing bracket without its opening one at offset {i}";
                return false;
            }
        }
        if (braces != 0 || parens != 0)
        {
            error = "brackets are not balanced (is the source cut short?)";
            return false;
        }
        error = "";
        return true;
    }
}

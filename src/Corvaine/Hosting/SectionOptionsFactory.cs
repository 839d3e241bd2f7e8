using Corvaine.Game.Content;
using Microsoft.Extensions.Options;

namespace Corvaine.Hosting;

/// <summary>Makes the options of one settings section with the section's own reader, whose refusal becomes a validation failure.</summary>
/// <remarks>
/// Each reader checks every key it reads and refuses a wrong value with one sentence naming the key, the value and what it
/// must be (a <see cref="FormatException"/>, or a <see cref="ContentLoadException"/> for the content folder and tuning).
/// </remarks>
internal sealed class SectionOptionsFactory<T>(Func<T> read) : IOptionsFactory<T> where T : class
{
    public T Create(string name)
    {
        try
        {
            return read();
        }
        catch (Exception error) when (error is FormatException or ContentLoadException)
        {
            throw new OptionsValidationException(name, typeof(T), [error.Message]);
        }
    }
}

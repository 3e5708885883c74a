using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Tavrolet.GameServer.Settings;

/// <summary>
/// Each settings section is bound once, where its concern is set up, and checked when the server starts,
/// before the store is migrated: a bad value stops the start with one line that names the setting.
/// </summary>
public static class SettingsBinding
{
    /// <param name="problemOf">What is wrong with the section's values, naming the setting; null when nothing is.</param>
    public static IServiceCollection BindSettings<T>(this IServiceCollection services, IConfiguration config, string section,
        Func<T, string?> problemOf) where T : class
    {
        services.AddOptions<T>().Bind(config.GetSection(section)).ValidateOnStart();
        services.AddSingleton<IValidateOptions<T>>(new Check<T>(problemOf));
        return services;
    }

    /// <summary>
    /// Runs every section's check now. A bad setting has always stopped the start as an
    /// <see cref="InvalidOperationException"/>, which the server program and the game's embedded server report in one line.
    /// </summary>
    public static void CheckAll(IServiceProvider services)
    {
        try
        {
            services.GetService<IStartupValidator>()?.Validate();
        }
        catch (OptionsValidationException error)
        {
            throw new InvalidOperationException(string.Join(" ", error.Failures), error);
        }
        catch (AggregateException error) when (error.InnerExceptions.All(inner => inner is OptionsValidationException))
        {
            var failures = error.InnerExceptions.Cast<OptionsValidationException>().SelectMany(inner => inner.Failures);
            throw new InvalidOperationException(string.Join(" ", failures), error);
        }
    }

    sealed class Check<T>(Func<T, string?> problemOf) : IValidateOptions<T> where T : class
    {
        public ValidateOptionsResult Validate(string? name, T options) =>
            problemOf(options) is { } problem ? ValidateOptionsResult.Fail(problem) : ValidateOptionsResult.Success;
    }
}

namespace Tavrolet.Engine;

/// <summary>
/// A form poster that also says which language the player reads, so the server can write its refusals
/// in that language ("Accept-Language"). Callers fall back to <see cref="IFormPoster.Post"/> for posters
/// that do not offer this.
/// </summary>
public interface ILocalizedFormPoster : IFormPoster
{
    /// <param name="acceptLanguage">A language tag such as "uk", or null/empty to send none.</param>
    HttpFormRequest Post(Uri url, IReadOnlyList<KeyValuePair<string, string>> form, string? acceptLanguage);
}

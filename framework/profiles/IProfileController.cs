/*
 * InitAsync hands stored data to models created before it; later ones get theirs on creation,
 * starting at once if StartProfileModels has run.
 */
using System.Text.Json.Serialization;
using Vellum.Tools.Version;

namespace Vellum.Profiles;

public interface IProfileController
{
    ProfileData? ProfileData { get; }
    VersionNumber PrevSessionApplicationVersionNumber { get; }
    double GameTime { get; }
    Task InitAsync(IList<JsonConverter>? jsonConverters);
    T CreateProfileModel<T>() where T : ProfileModel, new();
    void StartProfileModels();
    void Save();
}

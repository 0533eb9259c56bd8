namespace Vellum.Profiles;

/// <summary>Base of every persisted record; one record is one node of the profile. Needs a parameterless constructor.</summary>
public abstract class Profile
{
}

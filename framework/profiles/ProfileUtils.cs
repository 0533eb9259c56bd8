using System.Text.Json;
using System.Text.Json.Nodes;
using Vellum.Tools.Logger;

namespace Vellum.Profiles;

public static class ProfileUtils
{
    /// <summary>
    /// Converts a stored node into a record of <paramref name="profileType"/>. True only when a record came
    /// out; a node that converts to something that is not a record counts as a failure too.
    /// </summary>
    public static bool TryConvertToProfile(JsonNode node, Type profileType, out Profile? profile)
    {
        try
        {
            profile = node.Deserialize(profileType, ProfileController.NodeSerializer) as Profile;
        }
        catch (Exception e)
        {
            Log.Error(typeof(ProfileUtils), string.Format("Converting object to profile {0} error: {1}", profileType, e));
            profile = null;
            return false;
        }
        if (profile != null) return true;
        Log.Error(typeof(ProfileUtils), string.Format("Converting object to profile {0} error: {1}", profileType, "the node gave no record"));
        return false;
    }
}

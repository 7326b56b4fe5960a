/*
 * Fixes the reported network reachability to two values in turn, then releases it with null, after
 * which the reading depends on the machine and need only be a defined enum value.
 */
namespace Zanvoria.Engine.Tests.Core;

public class ApplicationTests
{
    [Fact]
    public void Reachability_can_be_fixed_and_released()
    {
        Application.OverrideReachability(NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        Application.OverrideReachability(NetworkReachability.ReachableViaCarrierDataNetwork);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.internetReachability);
        Application.OverrideReachability(null);
        Assert.True(Enum.IsDefined(Application.internetReachability));
    }
}

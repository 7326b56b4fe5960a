/*
 * Exercises GameObject.SendMessage against two small behaviours: Scaler writes down each call it
 * gets, and Breaker throws from a method of the same name. The tests compare three things: the
 * returned bool, the recorded calls and the errors captured by the TestWorld. Together they cover
 * value conversion, several receivers on one object, messages without a receiver and inactive
 * objects.
 */
namespace Zanvoria.Engine.Tests.Core;

/// <summary>Calling a behaviour's method by name on an object, as animation events and messages do.</summary>
public class SendMessageTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class Scaler : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// The invariant culture keeps 2.5 written with a point on any machine, as the expected
        /// strings need.
        /// </summary>
        private void SetScale(float size) => Calls.Add("SetScale " + size.ToString(System.Globalization.CultureInfo.InvariantCulture));

        private void Reset() => Calls.Add("Reset");

        public void Name(string? text) => Calls.Add("Name " + (text ?? "nil"));

        private void Count(int count) => Calls.Add("Count " + count);
    }

    private sealed class Breaker : Behaviour
    {
        private void SetScale(float size) => throw new InvalidOperationException("the scale broke at " + size);
    }

    // The method, the value sent, and the call the receiver records.
    public static TheoryData<string, object?, string> Messages => new()
    {
        { "SetScale", 2f, "SetScale 2" },
        { "SetScale", 2.5, "SetScale 2.5" },
        { "SetScale", 3, "SetScale 3" },
        { "Reset", null, "Reset" },
        { "Reset", 7f, "Reset" },
        { "Name", "hero", "Name hero" },
        { "Name", null, "Name nil" },
        { "Count", 4L, "Count 4" },
    };

    /// <summary>
    /// The sent value need not match the parameter's type: the double 2.5 and the int 3 arrive as
    /// float, the long 4 as int, and Reset, which has no parameter, is called even when 7 is sent
    /// along.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void A_private_or_public_method_gets_the_value_in_its_own_type(string method, object? value, string call)
    {
        var scaler = new GameObject("particles").AddComponent<Scaler>();

        Assert.True(scaler.gameObject.SendMessage(method, value));

        Assert.Equal([call], scaler.Calls);
        Assert.Empty(world.Capture.Errors);
    }

    /// <summary>
    /// Breaker sits between the two Scalers, so the call recorded by the last one shows that
    /// dispatch went on after the exception. The result is still true, and exactly one error is
    /// logged, carrying the behaviour, method, object and exception message.
    /// </summary>
    [Fact]
    public void Every_behaviour_with_the_method_receives_it_and_a_failing_one_is_logged_without_stopping_the_rest()
    {
        var go = new GameObject("particles");
        var first = go.AddComponent<Scaler>();
        go.AddComponent<Breaker>();
        var last = go.AddComponent<Scaler>();

        Assert.True(go.SendMessage("SetScale", 2f));

        Assert.Equal(["SetScale 2"], first.Calls);
        Assert.Equal(["SetScale 2"], last.Calls);
        string error = Assert.Single(world.Capture.Errors);
        Assert.Contains("Breaker.SetScale on 'particles'", error);
        Assert.Contains("the scale broke at 2", error);
    }

    /// <summary>
    /// "Grow" matches no method; "big" finds SetScale but cannot become a float, and counts as
    /// having no receiver too. Passing false for require silences the error, yet the result stays
    /// false.
    /// </summary>
    [Theory]
    [InlineData("Grow", 2f, true, true)]
    [InlineData("Grow", 2f, false, false)]
    [InlineData("SetScale", "big", true, true)]
    public void A_message_nobody_takes_is_an_error_unless_no_receiver_is_required(string method, object value, bool require, bool logged)
    {
        var scaler = new GameObject("particles").AddComponent<Scaler>();

        Assert.False(scaler.gameObject.SendMessage(method, value, require));

        Assert.Empty(scaler.Calls);
        Assert.Equal(logged ? [$"SendMessage {method} on 'particles' has no receiver"] : [], world.Capture.Errors);
    }

    /// <summary>
    /// Only the result and the absence of calls are checked here, not whether an error is logged.
    /// </summary>
    [Fact]
    public void An_inactive_object_receives_nothing()
    {
        var scaler = new GameObject("particles").AddComponent<Scaler>();
        scaler.gameObject.SetActive(false);

        Assert.False(scaler.gameObject.SendMessage("SetScale", 2f));

        Assert.Empty(scaler.Calls);
    }
}

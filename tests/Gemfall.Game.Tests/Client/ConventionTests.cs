using System.Reflection;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

/// <summary>House rules of the protocol records, checked over the whole assembly.</summary>
public sealed class ConventionTests
{
    private static readonly Type[] Types = typeof(Request).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(Request).Namespace && t.IsPublic).ToArray();

    [Fact]
    public void Every_concrete_request_builds_its_own_http_request()
    {
        var requests = Types.Where(t => t.IsSubclassOf(typeof(Request)) && !t.IsAbstract).ToArray();
        Assert.Equal(24, requests.Length);
        foreach (var t in requests)
            Assert.True(t.GetMethod(nameof(Request.GetWWW))!.DeclaringType == t, t.Name + " does not override GetWWW");
    }

    [Fact]
    public void Every_reply_class_derives_from_Response_and_every_data_class_does_not()
    {
        foreach (var t in Types.Where(t => t.Name.EndsWith("Response", StringComparison.Ordinal)))
            Assert.True(t == typeof(Response) || t.IsSubclassOf(typeof(Response)), t.Name);
        foreach (var t in Types.Where(t => t.Name.EndsWith("Data", StringComparison.Ordinal)))
            Assert.False(t.IsSubclassOf(typeof(Response)), t.Name);
    }

    [Fact]
    public void Every_operation_ends_with_its_two_callbacks()
    {
        var ops = typeof(KolvaneWebService).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.GetParameters().Any(p => p.Name == "failureCallback") && m.Name != nameof(KolvaneWebService.Request) && m.Name != nameof(KolvaneWebService.FetchImage))
            .ToArray();
        Assert.Equal(27, ops.Length);
        foreach (var m in ops)
        {
            var ps = m.GetParameters().Where(p => p.Name != "userCode").ToArray();
            Assert.Equal("failureCallback", ps[^1].Name);
            Assert.Equal(typeof(Action<string>), ps[^1].ParameterType);
        }
    }
}

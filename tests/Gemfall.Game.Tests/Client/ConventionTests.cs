/*
 * Checks by reflection that the protocol types and the web service's operations follow fixed
 * shapes, without sending anything. Two tests sort the public types of the Request namespace by
 * name or base class and assert their inheritance; the third inspects the parameter lists of
 * KolvaneWebService. A new type or operation is covered as soon as it matches a filter, and the
 * message names the one that breaks a rule.
 */
using System.Reflection;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

/// <summary>House rules of the protocol records, checked over the whole assembly.</summary>
public sealed class ConventionTests
{
    private static readonly Type[] Types = typeof(Request).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(Request).Namespace && t.IsPublic).ToArray();

    [Fact]
    public void Every_request_type_is_a_request_and_every_concrete_one_builds_its_own_http_request()
    {
        // Picked by name, not by base class, so a request record that forgot its base is caught too.
        var named = Types.Where(t => t.Name.Contains("Request", StringComparison.Ordinal) && t != typeof(Request)).ToArray();
        // An empty selection would let the loop below pass without checking anything.
        Assert.NotEmpty(named);
        foreach (var t in named)
            Assert.True(t.IsSubclassOf(typeof(Request)), t.Name + " is not a Request");

        var requests = Types.Where(t => t.IsSubclassOf(typeof(Request))).ToArray();
        foreach (var t in requests.Where(t => !t.IsAbstract))
        {
            Assert.True(t.IsSealed, t.Name + " is not sealed");
            // GetMethod also finds inherited methods, so the declaring type shows whether the
            // class has its own GetWWW.
            Assert.True(t.GetMethod(nameof(Request.GetWWW))!.DeclaringType == t, t.Name + " does not override GetWWW");
        }
        // An abstract request is accepted only as a base that some concrete request derives from,
        // directly or further down.
        foreach (var t in requests.Where(t => t.IsAbstract))
            Assert.True(requests.Any(r => !r.IsAbstract && r.IsSubclassOf(t)), t.Name + " has no concrete request");
    }

    [Fact]
    public void Every_reply_class_derives_from_Response_and_every_data_class_does_not()
    {
        // Matching on the end of the name takes in Response itself, which is why equality is
        // allowed beside inheritance.
        foreach (var t in Types.Where(t => t.Name.EndsWith("Response", StringComparison.Ordinal)))
            Assert.True(t == typeof(Response) || t.IsSubclassOf(typeof(Response)), t.Name);
        foreach (var t in Types.Where(t => t.Name.EndsWith("Data", StringComparison.Ordinal)))
            Assert.False(t.IsSubclassOf(typeof(Response)), t.Name);
    }

    [Fact]
    public void Every_operation_ends_with_its_reply_callback_then_its_failure_callback()
    {
        // An operation is any public call taking either callback, so one that drops its failure callback
        // is still checked rather than left out.
        var ops = typeof(KolvaneWebService).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.GetParameters().Any(p => p.Name is "failureCallback" or "responseCallback")
                        && m.Name != nameof(KolvaneWebService.Request) && m.Name != nameof(KolvaneWebService.FetchImage))
            .ToArray();
        Assert.NotEmpty(ops);
        foreach (var m in ops)
        {
            // userCode is taken out before positions are counted, so an operation may carry it
            // anywhere, even after the failure callback.
            var ps = m.GetParameters().Where(p => p.Name != "userCode").ToArray();
            Assert.True(ps.Length >= 2, m.Name);
            Assert.True(ps[^1].Name == "failureCallback" && ps[^1].ParameterType == typeof(Action<string>), m.Name + " does not end with Action<string> failureCallback");
            Assert.True(ps[^2].Name == "responseCallback", m.Name + " has no responseCallback before its failure callback");

            var reply = ps[^2].ParameterType;
            Assert.True(reply.IsGenericType && reply.GetGenericTypeDefinition() == typeof(Action<>), m.Name + "'s reply callback is not an Action");
            var replyType = reply.GetGenericArguments()[0];
            // IsSubclassOf is false for the type itself, so plain Response needs its own test;
            // string is allowed for operations that hand back text.
            Assert.True(replyType == typeof(string) || replyType == typeof(Response) || replyType.IsSubclassOf(typeof(Response)),
                m.Name + " replies with " + replyType.Name + ", which is not a Response");
        }
    }
}

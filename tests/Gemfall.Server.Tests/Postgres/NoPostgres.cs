/*
 * Reports one skipped test whose reason names the PostgreSQL tools to install.
 */
namespace Gemfall.Server.Tests;

public class NoPostgres
{
    [Fact(Skip = "PostgreSQL's initdb and pg_ctl are not installed (Debian: apt-get install postgresql); the server tests ran on SQLite only.")]
    public void Server_tests_on_PostgreSQL() { }
}

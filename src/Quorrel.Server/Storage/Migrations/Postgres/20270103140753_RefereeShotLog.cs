/*
 * Adds a table of numbered shots for each match, and two counters on the match itself, on
 * PostgreSQL. The shots hang on the Matches table by a foreign key, so that table must exist
 * first. Down removes the shots and the counters with their data.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Quorrel.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class RefereeShotLog : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.AddColumn<int>(
                name: "DisputedClaims",
                table: "Matches",
                type: "integer",
                nullable: false,
                defaultValue: 0);

            migrationBuilder.AddColumn<int>(
                name: "RefusedEvents",
                table: "Matches",
                type: "integer",
                nullable: false,
                defaultValue: 0);

            // PostgreSQL has no one-byte integer, so CalledPocket is kept as a smallint. The bytea
            // type carries no length, so the limits of 24, 8 and 512 bytes live only in the model
            // and the database doesn't enforce them.
            migrationBuilder.CreateTable(
                name: "MatchShots",
                columns: table => new
                {
                    MatchId = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Number = table.Column<int>(type: "integer", nullable: false),
                    Stroke = table.Column<byte[]>(type: "bytea", maxLength: 24, nullable: true),
                    Placement = table.Column<byte[]>(type: "bytea", maxLength: 8, nullable: true),
                    CalledPocket = table.Column<byte>(type: "smallint", nullable: true),
                    Verdict = table.Column<byte[]>(type: "bytea", maxLength: 512, nullable: false),
                    At = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // A shot number is unique only within its match. The key starts with MatchId,
                    // so it also serves reading one match's shots in order.
                    table.PrimaryKey("PK_MatchShots", x => new { x.MatchId, x.Number });
                    // Deleting a match deletes its shots, and a shot can't be stored before its
                    // match.
                    table.ForeignKey(
                        name: "FK_MatchShots_Matches_MatchId",
                        column: x => x.MatchId,
                        principalTable: "Matches",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "MatchShots");

            migrationBuilder.DropColumn(
                name: "DisputedClaims",
                table: "Matches");

            migrationBuilder.DropColumn(
                name: "RefusedEvents",
                table: "Matches");
        }
    }
}

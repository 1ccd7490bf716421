/*
 * Gives every match a unique replay id and indexes shots by time, on PostgreSQL. The order in Up
 * matters: the column is added, old rows are filled, and only then is uniqueness imposed.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Quorrel.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class MatchReplays : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // A UUID's text has 36 characters, and without its 4 hyphens 32 remain, which just
            // fits this column.
            migrationBuilder.AddColumn<string>(
                name: "ReplayId",
                table: "Matches",
                type: "character varying(32)",
                maxLength: 32,
                nullable: false,
                defaultValue: "");

            // Matches recorded before replays had ids get random ones, so that the ids stay unique.
            migrationBuilder.Sql("UPDATE \"Matches\" SET \"ReplayId\" = replace(gen_random_uuid()::text, '-', '') WHERE \"ReplayId\" = '';");

            // Built before the update, this index would fail as soon as two old matches shared the
            // column's default.
            migrationBuilder.CreateIndex(
                name: "IX_Matches_ReplayId",
                table: "Matches",
                column: "ReplayId",
                unique: true);

            // MatchShots comes from the RefereeShotLog migration, which has to be applied earlier.
            migrationBuilder.CreateIndex(
                name: "IX_MatchShots_At",
                table: "MatchShots",
                column: "At");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_Matches_ReplayId",
                table: "Matches");

            migrationBuilder.DropIndex(
                name: "IX_MatchShots_At",
                table: "MatchShots");

            migrationBuilder.DropColumn(
                name: "ReplayId",
                table: "Matches");
        }
    }
}

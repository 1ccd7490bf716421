/*
 * Gives each payment request a time for its next check and an optional hash of a status token, on
 * PostgreSQL. Up adds both columns before the indexes that name them, and Down drops the indexes
 * before their columns.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Quorrel.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class PaymentChecks : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The column takes no nulls, so requests already in the table get the first day of
            // year 1. That is earlier than any real time, so a test such as NextCheckAt <= now
            // holds for them at once.
            migrationBuilder.AddColumn<DateTime>(
                name: "NextCheckAt",
                table: "PaymentRequests",
                type: "timestamp with time zone",
                nullable: false,
                defaultValue: new DateTime(1, 1, 1, 0, 0, 0, 0, DateTimeKind.Unspecified));

            migrationBuilder.AddColumn<string>(
                name: "StatusTokenHash",
                table: "PaymentRequests",
                type: "character varying(64)",
                maxLength: 64,
                nullable: true);

            // PostgreSQL counts nulls as different from each other in a unique index, so the older
            // requests, which have no hash, don't collide.
            migrationBuilder.CreateIndex(
                name: "IX_PaymentRequests_StatusTokenHash",
                table: "PaymentRequests",
                column: "StatusTokenHash",
                unique: true);

            // Status comes first, so that one status can be picked and its rows then read in order
            // of time.
            migrationBuilder.CreateIndex(
                name: "IX_PaymentRequests_Status_NextCheckAt",
                table: "PaymentRequests",
                columns: new[] { "Status", "NextCheckAt" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_PaymentRequests_StatusTokenHash",
                table: "PaymentRequests");

            migrationBuilder.DropIndex(
                name: "IX_PaymentRequests_Status_NextCheckAt",
                table: "PaymentRequests");

            migrationBuilder.DropColumn(
                name: "NextCheckAt",
                table: "PaymentRequests");

            migrationBuilder.DropColumn(
                name: "StatusTokenHash",
                table: "PaymentRequests");
        }
    }
}

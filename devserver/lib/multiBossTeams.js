'use strict';
// The multi-player boss teams of the world (world.multiBoss.teams), shared by the MultiBoss module and
// the login, which tells a member who comes back which team it is in.

const SLOTS = [1, 2, 3];

function teams(ctx) {
  return (ctx.world.multiBoss ??= { teams: [] }).teams;
}

/** The member slot (1 to 3) of the user in the team, or 0. */
function slotOf(team, userId) {
  return SLOTS.find((n) => userId && team[`member${n}Id`] === userId) || 0;
}

function teamOfUser(ctx, userId) {
  return teams(ctx).find((t) => slotOf(t, userId)) || null;
}

/** MultiBossTeamRedisRecord */
function view(team) {
  const out = { teamId: team.teamId, battleId: team.battleId, leaderId: team.leaderId };
  for (const n of SLOTS) {
    out[`member${n}Id`] = team[`member${n}Id`] || '';
    out[`isMember${n}Ready`] = !!team[`isMember${n}Ready`];
    out[`isMember${n}Helper`] = !!team[`isMember${n}Helper`];
  }
  return { ...out, status: team.status, visibility: team.visibility, requiredPower: team.requiredPower };
}

/** Tells the logged-in user, when it is a member of a team, which team that is. */
function pushReconnect(ctx) {
  const team = teamOfUser(ctx, ctx.userId);
  if (team) ctx.push('MultiBoss:ReconnectRequired', { message: 'reconnect', isReconnect: true, teamId: team.teamId, team: view(team) });
}

module.exports = { SLOTS, teams, slotOf, teamOfUser, view, pushReconnect };

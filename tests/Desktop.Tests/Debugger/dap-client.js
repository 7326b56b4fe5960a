// The editor's side of a script debugger session, driven by a plan: attach to the game's debugger on
// 127.0.0.1:PORT, set the plan's breakpoints, print READY, then wait for the game to stop, look at the
// stack, the locals and an expression, optionally step over, and let the game go on; optionally pause it
// then and look at every thread's stack. What it saw goes to stdout as one line "RESULT <json>"; a failure
// as "FAILED <why>" and exit code 1.
const { DebugClient } = require('@vscode/debugadapter-testsupport');

const port = Number(process.argv[2]);
const plan = JSON.parse(process.argv[3]);
const wait = 60000;

async function frames(dc, threadId) {
  const trace = await dc.stackTraceRequest({ threadId });
  return trace.body.stackFrames.map(f => ({ id: f.id, name: f.name, path: f.source ? f.source.path : null, line: f.line }));
}

async function main() {
  const dc = new DebugClient('node', 'unused', 'zanvoria');
  dc.defaultTimeout = wait;
  await dc.start(port);
  const result = {};
  await dc.initializeRequest({ adapterID: 'zanvoria', linesStartAt1: true, columnsStartAt1: true, pathFormat: 'path' });
  await dc.attachRequest({});
  // A running game can stop as soon as it has a breakpoint.
  const stopped = plan.output ? null : dc.waitForEvent('stopped', wait);
  for (const b of plan.breakpoints) {
    const set = await dc.setBreakpointsRequest({ source: { path: b.path }, breakpoints: [{ line: b.line, condition: b.condition, hitCondition: b.hitCondition, logMessage: b.logMessage }] });
    result.verified = set.body.breakpoints.every(x => x.verified);
  }
  await dc.setExceptionBreakpointsRequest({ filters: plan.exceptions ? ['uncaught'] : [] });
  if (plan.output) {
    // A log point: the game writes the message and goes on.
    const output = dc.waitForEvent('output', wait);
    await dc.configurationDoneRequest();
    console.log('READY');
    result.output = (await output).body.output;
    await dc.disconnectRequest({});
    await dc.stop();
    console.log('RESULT ' + JSON.stringify(result));
    return;
  }
  await dc.configurationDoneRequest();
  console.log('READY');

  const event = await stopped;
  console.log('STOPPED ' + event.body.reason);
  result.reason = event.body.reason;
  result.text = event.body.text || null;
  const threadId = event.body.threadId;
  result.threads = (await dc.threadsRequest()).body.threads.map(t => t.name);
  result.frames = await frames(dc, threadId);
  // The innermost script frame (an error raised by error() stops with the native function on top).
  const top = result.frames.find(f => !f.name.startsWith('[native]')) || result.frames[0];
  const scopes = await dc.scopesRequest({ frameId: top.id });
  result.scopes = scopes.body.scopes.map(s => s.name);
  const locals = await dc.variablesRequest({ variablesReference: scopes.body.scopes[0].variablesReference });
  result.locals = Object.fromEntries(locals.body.variables.map(v => [v.name, v.value]));
  if (plan.evaluate) {
    const answer = await dc.evaluateRequest({ expression: plan.evaluate, frameId: top.id, context: 'repl' });
    result.evaluated = answer.body.result;
  }
  if (plan.step) {
    const next = dc.waitForEvent('stopped', wait);
    await dc.nextRequest({ threadId });
    result.stepReason = (await next).body.reason;
    result.afterStep = (await frames(dc, threadId))[0];
  }
  await dc.continueRequest({ threadId });
  if (plan.pause) {
    // Paused while the game runs: it stops on the next script line, in whichever thread runs it.
    const paused = dc.waitForEvent('stopped', wait);
    await dc.pauseRequest({ threadId: 1 });
    console.log('PAUSE SENT');
    const pause = await paused;
    console.log('PAUSED');
    const threads = (await dc.threadsRequest()).body.threads;
    result.pause = { reason: pause.body.reason, threads: threads.map(t => t.name), stacks: {} };
    for (const t of threads) {
      result.pause.stacks[t.name] = await frames(dc, t.id);
    }
    await dc.continueRequest({ threadId: pause.body.threadId });
  }
  await dc.disconnectRequest({});
  await dc.stop();
  console.log('RESULT ' + JSON.stringify(result));
}

main().then(() => process.exit(0), e => {
  console.log('FAILED ' + (e && e.stack || e));
  process.exit(1);
});
